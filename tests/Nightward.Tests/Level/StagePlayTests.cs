using Nightward.Data;
using System.Numerics;
using Nightward.Engine;
using Nightward.Flow;
using Nightward.Level;

namespace Nightward.Tests.Level;

/// <summary>
/// Every built stage played through its committed scripts (tests/scripts/Stage_SCENE.clear.json and
/// .caught.json, named after the stage's scene): each can be won and each can be lost.
/// </summary>
public sealed class StagePlayTests
{
    internal static readonly float[] FrameRates = [20f, 30f, 60f];

    /// <summary>The scene that follows a clear of this stage: the next of the order, the staff roll after the last door.</summary>
    internal static string SceneAfterClear(int stage) => stage == 26 ? "Stage_38" : DataManager.StageOrder[stage + 1];

    /// <summary>What a clear loads in this build: the next scene, or the map where the build lacks it yet.</summary>
    internal static string ExpectedAfterClear(GameHarness run, int stage)
    {
        string next = SceneAfterClear(stage);
        return GameSetup.Library(run.Runtime).HasScene(next) ? next : StageScenes.MapScene;
    }

    /// <summary>The stages of the order that have committed scripts of this kind.</summary>
    internal static IEnumerable<int> StagesWithScripts(string kind)
    {
        for (int stage = 1; stage <= 26; stage++)
        {
            if (StageRun.HasScript($"{DataManager.StageOrder[stage]}.{kind}.json")) yield return stage;
        }
    }

    /// <summary>Every stage at every frame rate: a script must play the same course on a slow machine and a fast one.</summary>
    private static TheoryData<int, float> AtFrameRates(string kind)
    {
        var cases = new TheoryData<int, float>();
        foreach (int stage in StagesWithScripts(kind))
        {
            foreach (float framesPerSecond in FrameRates) cases.Add(stage, framesPerSecond);
        }
        return cases;
    }

    public static TheoryData<int, float> ClearsAtFrameRates() => AtFrameRates("clear");
    public static TheoryData<int, float> CatchesAtFrameRates() => AtFrameRates("caught");

    [Theory]
    [MemberData(nameof(ClearsAtFrameRates))]
    public void Each_stage_is_cleared_by_its_script_and_the_next_stage_loads(int stage, float framesPerSecond)
    {
        string scene = DataManager.StageOrder[stage];
        using var run = new StageRun(stage, $"{scene}.clear.json", framesPerSecond: framesPerSecond);
        string next = ExpectedAfterClear(run, stage);
        GameController controller = run.Controller;
        bool caught = false;
        string? loaded = run.RunUntilNextScene(240f, () => caught |= !controller.playerAlive);

        Assert.False(caught, $"the player was caught at {run.Time:0.0} s");
        Assert.Equal(next, loaded);
        // The map, where the next stage is not built yet, sets the stage back to 0.
        Assert.Equal(next == StageScenes.MapScene ? 0 : stage + 1, run.Data.nowStage);
        // From a fresh save (only stage 1 open) a clear opens one stage more.
        Assert.Equal(2, run.Data.clearStage);
    }

    [Theory]
    [MemberData(nameof(CatchesAtFrameRates))]
    public void Each_stage_is_lost_by_its_caught_script_and_starts_again(int stage, float framesPerSecond)
    {
        string scene = DataManager.StageOrder[stage];
        using var run = new StageRun(stage, $"{scene}.caught.json", framesPerSecond: framesPerSecond);
        GameController controller = run.Controller;
        float caughtAt = -1f;
        string? loaded = run.RunUntilNextScene(240f, () =>
        {
            if (caughtAt < 0f && !controller.playerAlive) caughtAt = run.Time;
        });

        Assert.True(caughtAt >= 0f, "the player was never caught");
        Assert.Equal(scene, loaded);
        Assert.Equal(stage, run.Data.nowStage);
        Assert.Equal(1, run.Data.clearStage);
        Assert.Contains(run.Audio.Sounds, sound => sound.Clip == "caught");
    }

    [Fact]
    public void The_first_stage_teaches_walking_then_turning_then_the_way_out()
    {
        using var run = new StageRun(1, "Stage_1.clear.json");
        run.Frames(30);
        HintDisplay walk = GameObject.Find("Walk Hint")!.GetComponent<HintDisplay>()!;
        HintDisplay exit = GameObject.Find("Exit Hint")!.GetComponent<HintDisplay>()!;
        Assert.Equal("Click the floor to walk there.", walk.ShownText);
        Assert.Equal("", exit.ShownText);

        var seen = new List<string>();
        run.RunUntilNextScene(60f, () =>
        {
            string shown = walk.ShownText + "|" + exit.ShownText;
            if (seen.Count == 0 || seen[^1] != shown) seen.Add(shown);
        });

        Assert.Equal(
            ["Click the floor to walk there.|", "Move the pointer, or drag, to turn and aim your light.|", "|Find the way out."],
            seen);
        Assert.Contains(run.Audio.Sounds, sound => sound.Clip == "lightFail");
    }

    [Fact]
    public void In_the_third_stage_the_key_opens_the_exit_door_while_the_west_ward_plays_its_scene()
    {
        using var run = new StageRun(3, "Stage_3.clear.json");
        run.Frames(2);
        AutoDoor exitDoor = GameObject.Find("Exit Door")!.GetComponent<AutoDoor>()!;
        GameObject patient = GameObject.Find("Other Patient")!;
        GameObject lamp = GameObject.Find("West Ward Lamp")!;
        Nightward.Player.FollowCamera camera = GameObject.FindWithTag(Tags.MainCamera)!.GetComponent<Nightward.Player.FollowCamera>()!;
        Assert.True(exitDoor.locked);
        float cameraLentFrom = -1f, cameraBackAt = -1f;

        run.RunUntilNextScene(60f, () =>
        {
            if (cameraLentFrom < 0f && camera.eventIs) cameraLentFrom = run.Time;
            if (cameraLentFrom >= 0f && cameraBackAt < 0f && !camera.eventIs) cameraBackAt = run.Time;
        });

        var sounds = run.Audio.Sounds;
        float pickedUp = sounds.First(sound => sound.Clip == "keyPickup").Time;
        Assert.Contains(sounds, sound => sound.Clip == "glassBreak" && sound.Time < pickedUp);
        Assert.False(exitDoor.locked);
        Assert.Contains(sounds, sound => sound.Clip == "doorOpen" && sound.Object == "Exit Door" && sound.Time > pickedUp);
        Assert.Equal(7f, cameraBackAt - cameraLentFrom, 0.1f);
        Assert.Equal(-10.5f, patient.transform.position.X, 0.01f);
        Assert.False(lamp.activeSelf);
        Assert.Contains(sounds, sound => sound.Object == "West Ward Zombie");
    }

    [Fact]
    public void Without_the_key_the_third_stage_exit_door_stays_shut_and_the_stage_is_not_won()
    {
        using var run = new StageRun(3, "Stage_3.nokey.json");
        string? loaded = run.RunUntilNextScene(40f);

        Assert.Null(loaded);
        Assert.False(run.Controller.stageClear);
        Assert.Single(run.Audio.Sounds, sound => sound.Clip == "doorLocked");
        Assert.DoesNotContain(run.Audio.Sounds, sound => sound.Clip == "doorOpen" && sound.Object == "Exit Door");
        Vector3 player = GameObject.FindWithTag(GameTags.Player)!.transform.position;
        Assert.True(player.Z < 5.5f, $"the player got past the locked door to z = {player.Z}");
    }
}
