using System.Numerics;
using Nightward.Enemies;
using Nightward.Engine;
using Nightward.Flow;
using Nightward.Tests.Level;

namespace Nightward.Tests.Stages;

/// <summary>
/// Stage 21's trap in the old wing: some steps down the corridor beyond the junction room, one
/// pursuer comes out of the room behind the player, once, and the alarm never counts it.
/// </summary>
public sealed class OldWingTrapTests
{
    private const int OldWing = 21;

    [Fact]
    public void Crossing_the_trap_makes_one_pursuer_behind_the_player_and_its_own_crossing_makes_no_other()
    {
        using var run = new StageRun(OldWing, "Stage_43.clear.json");
        run.Frames(1);
        ZombieSpawnTrigger trap = GameHarness.Named("Old Wing Trap").GetComponent<ZombieSpawnTrigger>()!;
        Collider trapVolume = trap.gameObject.GetComponent<Collider>()!;
        Transform player = GameHarness.Tagged(GameTags.Player).transform;
        Assert.Empty(GameObject.FindObjectsOfType<PursuerChase>());

        Vector3 lastPlayerPosition = player.position;
        GameObject? pursuer = null;
        int mostPursuers = 0;
        bool pursuerCrossedTheTrap = false;
        string? loaded = run.RunUntilNextScene(240f, () =>
        {
            PursuerChase[] pursuers = GameObject.FindObjectsOfType<PursuerChase>();
            mostPursuers = Math.Max(mostPursuers, pursuers.Length);
            if (pursuer == null && pursuers.Length > 0)
            {
                pursuer = pursuers[0].gameObject;
                Assert.True(trap.createIs);
                Assert.True(Touches(trapVolume, player.position), $"the trap was sprung with the player at {player.position}, away from it");
                // Behind: on the side the player came from, and well out of its 3-unit reach.
                Vector3 heading = player.position - lastPlayerPosition;
                Vector3 toPursuer = pursuer.transform.position - player.position;
                Assert.True(Vector3.Dot(heading, toPursuer) < 0f, $"the pursuer came out ahead of the player (heading {heading}, pursuer at {toPursuer})");
                Assert.InRange(toPursuer.Length(), 6f, 12f);
            }
            lastPlayerPosition = player.position;
            if (pursuer != null && Touches(trapVolume, pursuer.transform.position)) pursuerCrossedTheTrap = true;
        });

        Assert.NotNull(pursuer);
        Assert.True(pursuerCrossedTheTrap, "the pursuer never went through the sprung trap itself");
        Assert.Equal(1, mostPursuers);
        Assert.Equal(StagePlayTests.ExpectedAfterClear(run, OldWing), loaded);
    }

    [Fact]
    public void Standing_in_the_trap_makes_only_one_pursuer_and_the_alarm_never_counts_it()
    {
        // The way to the junction room, then a walk into the trap, and the player stays there.
        using var run = new StageRun(OldWing, "Stage_43.trap.json");
        run.Frames(1);
        GameController controller = run.Controller;
        Collider trapVolume = GameHarness.Named("Old Wing Trap").GetComponent<Collider>()!;
        Transform player = GameHarness.Tagged(GameTags.Player).transform;

        GameObject? pursuer = null;
        int mostPursuers = 0;
        float inTheTrapFor = 0f;
        float nearestUncounted = float.PositiveInfinity;
        string? alarmFault = null;
        string? loaded = run.RunUntilNextScene(120f, () =>
        {
            PursuerChase[] pursuers = GameObject.FindObjectsOfType<PursuerChase>();
            mostPursuers = Math.Max(mostPursuers, pursuers.Length);
            pursuer ??= pursuers.Length > 0 ? pursuers[0].gameObject : null;
            if (pursuer == null || !controller.playerAlive) return;
            if (Touches(trapVolume, player.position)) inTheTrapFor += run.FrameTime;

            Assert.DoesNotContain(pursuer, controller.zombie);
            // The alarm measures only the zombies it gathered as the stage began.
            float nearestGathered = controller.zombie.Min(zombie => Vector3.Distance(zombie.transform.position, player.position));
            if (MathF.Abs(controller.enemyDistance - nearestGathered) > 0.01f)
                alarmFault ??= $"at {run.Time:0.0} s the alarm measured {controller.enemyDistance:0.00}, the nearest of its zombies is {nearestGathered:0.00}";
            float toThePursuer = Vector3.Distance(pursuer.transform.position, player.position);
            if (toThePursuer < nearestGathered) nearestUncounted = MathF.Min(nearestUncounted, toThePursuer);
        });

        Assert.NotNull(pursuer);
        Assert.True(inTheTrapFor > 2f, $"the player stood in the sprung trap for only {inTheTrapFor:0.0} s");
        Assert.Equal(1, mostPursuers);
        Assert.Null(alarmFault);
        // It came nearer than any counted zombie, well inside the alarm's reach, and it was not heard.
        Assert.True(nearestUncounted < 4f, $"the pursuer came no nearer than {nearestUncounted:0.0} while nearest of all");
        Assert.False(controller.playerAlive);
        Assert.Equal("Stage_43", loaded);
    }

    /// <summary>A body standing at <paramref name="feet"/> reaches into the volume (half a unit for its girth and a frame's step).</summary>
    private static bool Touches(Collider volume, Vector3 feet)
    {
        const float Reach = 0.5f;
        var bounds = volume.bounds;
        return feet.X > bounds.min.X - Reach && feet.X < bounds.max.X + Reach && feet.Z > bounds.min.Z - Reach && feet.Z < bounds.max.Z + Reach;
    }
}
