using System.Numerics;
using Nightward.Engine;
using Nightward.Enemies;
using Nightward.Level;
using Nightward.Tests.Level;

namespace Nightward.Tests.Stages;

/// <summary>Stages 16 and 18 played by their clear scripts: where the pursuer comes from, and the doors it breaks on its way.</summary>
public sealed class PursuerBreaksOutTests
{
    private static PursuerChase? Pursuer() =>
        GameObject.FindGameObjectsWithTag(GameTags.Enemy).Select(zombie => zombie.GetComponent<PursuerChase>()).SingleOrDefault(chase => chase != null);

    [Fact]
    public void On_the_way_down_the_pursuer_bursts_out_of_its_room_as_the_player_takes_the_controls_and_the_door_falls_flat()
    {
        using var run = new StageRun(16, "Stage_18.clear.json");
        run.Frames(1);
        LooseDoorFall roomDoor = GameHarness.Named("Pursuer Room Door").GetComponent<LooseDoorFall>()!;
        BoxCollider doorway = roomDoor.GetComponent<BoxCollider>()!;
        float startDistance = Vector3.Distance(Pursuer()!.transform.position, roomDoor.transform.position);
        float fellAt = -1f;
        bool doorwayOpen = false;

        run.RunUntilNextScene(120f, () =>
        {
            if (fellAt >= 0f || !roomDoor.fallen) return;
            fellAt = run.Time;
            doorwayOpen = !doorway.enabled;
        });

        // Down within a few seconds of the start, heard as it comes loose and as it lands.
        Assert.InRange(fellAt, 2f, 5f);
        Assert.Contains(run.SoundsFrom("Pursuer Room Door"), sound => sound.Clip == "doorBang" && sound.Time < fellAt);
        Assert.Contains(run.SoundsFrom("Pursuer Room Door"), sound => sound.Clip == "doorFall" && sound.Time <= fellAt + 0.1f);
        Assert.True(doorwayOpen, "the fallen door still blocks its doorway");
        Assert.True(startDistance < 6f, "the pursuer did not start behind its door");
        // The player got the key on the far side of the floor and went down while the pursuer was still about.
        Assert.Single(run.Sounds("keyPickup"));
        Assert.Equal(StagePlayTests.ExpectedAfterClear(run, 16), run.Loads[^1]);
    }

    [Fact]
    public void In_the_morgue_taking_the_key_wakes_one_pursuer_in_the_drawers_and_it_breaks_the_cold_room_door_behind_the_player()
    {
        using var run = new StageRun(18, "Stage_22.clear.json");
        run.Frames(1);
        Vector3 drawer = GameHarness.Named("Open Drawer").transform.position;
        Assert.Null(Pursuer());
        float keyAt = -1f, appearedAt = -1f;
        Vector3 appearedWhere = default;
        int pursuersSeen = 0;

        run.RunUntilNextScene(120f, () =>
        {
            if (keyAt < 0f && run.Sounds("keyPickup").Count > 0) keyAt = run.Time;
            if (appearedAt < 0f && Pursuer() is PursuerChase pursuer)
            {
                appearedAt = run.Time;
                appearedWhere = pursuer.transform.position;
            }
            pursuersSeen = Math.Max(pursuersSeen, GameObject.FindGameObjectsWithTag(GameTags.Enemy).Count(zombie => zombie.GetComponent<PursuerChase>() != null));
        });

        Assert.True(keyAt > 0f, "the key was never taken");
        // It wakes with the key, not before, and only one of it.
        Assert.Equal(keyAt, appearedAt, 0.2f);
        Assert.Equal(1, pursuersSeen);
        Assert.True(Vector2.Distance(new Vector2(drawer.X, drawer.Z), new Vector2(appearedWhere.X, appearedWhere.Z)) < 0.5f);
        Assert.Contains(run.SoundsFrom("Cold Room Door"), sound => sound.Clip == "doorFall" && sound.Time > keyAt);
        Assert.Equal(StagePlayTests.ExpectedAfterClear(run, 18), run.Loads[^1]);
    }
}
