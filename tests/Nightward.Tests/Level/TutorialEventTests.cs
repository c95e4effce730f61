/*
 * Runs the lesson scripts WalkAndTurnLesson and RunLesson and checks which hints show after the
 * player moves or turns. Most tests build a small scene inside a load callback: a player at z =
 * -6, hint animators and a trigger box at the origin. They then act through SceneParts.MoveTo or
 * Turn, run frames, and read the animators' "tutorNo" integers, since the scripts react only as
 * frames pass. LoadFirstStage and Numbers serve the tests of the first lesson; the last test plays
 * the real stage 1 and also checks the hint texts.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Animation;
using Nightward.Engine.Audio;
using Nightward.Engine.Rendering;
using Nightward.Level;

namespace Nightward.Tests.Level;

public sealed class TutorialEventTests
{
    /// <summary>
    /// Handles to the objects of the built scene. The fields stay null until the load callback in
    /// LoadFirstStage has filled them, so read them only after it returns.
    /// </summary>
    private sealed class FirstStage
    {
        public WalkAndTurnLesson script = null!;
        public GameObject player = null!;
        /// <summary>
        /// The exit pair sits on objects named "Turn Hint" and "Turn Tap" in the built scene, while
        /// stage 1 itself names them "Exit Hint" and "Exit Tap".
        /// </summary>
        public Animator walkHint = null!, exitHint = null!, walkTap = null!, exitTap = null!;
        public Light Light => player.GetComponentInChildren<Light>()!;
    }

    /// <summary>
    /// Builds the first lesson around a trigger box of 2 units at the origin. The player starts 6
    /// units away, outside the box, so a later move to the origin counts as an entry.
    /// </summary>
    private static FirstStage LoadFirstStage(GameHarness world)
    {
        var stage = new FirstStage();
        world.Load(() =>
        {
            stage.player = world.PlaceStage(new Vector3(0f, 0f, -6f));
            stage.walkHint = SceneParts.Hint("Walk Hint");
            stage.exitHint = SceneParts.Hint("Turn Hint");
            stage.walkTap = SceneParts.Hint("Walk Tap");
            stage.exitTap = SceneParts.Hint("Turn Tap");
            var trigger = new GameObject("Stage1 Trigger") { layer = GameLayers.Trigger };
            var volume = trigger.AddComponent<BoxCollider>();
            volume.isTrigger = true;
            volume.size = new Vector3(2f, 2f, 2f);
            var source = trigger.AddComponent<AudioSource>();
            // The source must stay silent at load, because the tests take the first "lightFail"
            // sound as the sign that the spot was reached.
            source.playOnAwake = false;
            source.clip = SceneParts.Clip("lightFail");
            stage.script = trigger.AddComponent<WalkAndTurnLesson>();
            stage.script.walkHint = stage.walkHint.gameObject;
            stage.script.exitHint = stage.exitHint.gameObject;
            stage.script.walkTap = stage.walkTap.gameObject;
            stage.script.exitTap = stage.exitTap.gameObject;
        });
        // One frame lets the script set its opening numbers, which the tests read as 3, 3, 0, 0
        // right after this call.
        world.Frames(1);
        return stage;
    }

    /// <summary>
    /// The walking pair comes first and the exit pair second: [2, 2, 0, 0] means both walking
    /// animators are at 2 and both exit animators at 0.
    /// </summary>
    private static int[] Numbers(FirstStage stage) =>
        [stage.walkHint.GetInteger("tutorNo"), stage.walkTap.GetInteger("tutorNo"), stage.exitHint.GetInteger("tutorNo"), stage.exitTap.GetInteger("tutorNo")];

    /// <summary>
    /// Sets the yaw outright instead of adding to it, so a call with 0 undoes an earlier call with
    /// 60.
    /// </summary>
    private static void Turn(GameObject player, float degrees) => player.transform.rotation = QuaternionMath.Euler(0f, degrees, 0f);

    [Fact]
    public void The_first_stage_light_stutters_by_its_table_after_the_spot_is_reached()
    {
        using var world = new GameHarness();
        FirstStage stage = LoadFirstStage(world);
        Assert.Equal([3, 3, 0, 0], Numbers(stage));
        SceneParts.MoveTo(stage.player, Vector3.Zero);
        // The reaction frame: hints at 2 and the sound; the stutter counts from the start of the next frame.
        while (world.Sounds("lightFail").Count == 0) world.Frames(1);
        Assert.Equal([2, 2, 0, 0], Numbers(stage));
        float stutterFrom = world.Runtime.Clock.Time;

        var seen = new List<(float since, float intensity)>();
        // Forty frames at 30 per second cover about 1.33 s, enough to pass the last time looked up
        // below, 0.9 s.
        for (int frame = 0; frame < 40; frame++)
        {
            world.Frames(1);
            seen.Add((world.Runtime.Clock.Time - stutterFrom, stage.Light.intensity));
        }
        Assert.Single(world.Sounds("lightFail"));
        // Takes the first frame at or after the asked time: 0.25 s falls between frames 7 (0.233)
        // and 8 (0.267), so frame 8 answers. The small allowance keeps a frame due at exactly 0.1
        // s from being missed through float rounding.
        float At(float time) => seen.First(sample => sample.since >= time - 1e-4f).intensity;
        Assert.Equal(2f, At(0.1f));
        Assert.Equal(1f, At(0.25f));
        Assert.Equal(3f, At(0.4f));
        Assert.Equal(0f, At(0.6f));
        Assert.Equal(2f, At(0.9f));
        Assert.Equal(2f, seen[^1].intensity);
        // The player has not turned yet, so the lesson is still running and its object stays
        // active.
        Assert.True(stage.script.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(35f, true)]
    [InlineData(-35f, true)]
    [InlineData(34f, false)]
    [InlineData(-34f, false)]
    public void After_the_spot_a_turn_of_35_degrees_ends_the_first_stage_event_and_34_does_not(float degrees, bool ends)
    {
        using var world = new GameHarness();
        FirstStage stage = LoadFirstStage(world);
        // Turning before the spot changes nothing.
        Turn(stage.player, 60f);
        world.Frames(5);
        Assert.Equal([3, 3, 0, 0], Numbers(stage));
        // Facing 0 again before the move makes the angle under test the whole turn, whether
        // counted from the start of the scene or from the arrival at the spot.
        Turn(stage.player, 0f);
        SceneParts.MoveTo(stage.player, Vector3.Zero);
        world.Frames(3);

        Turn(stage.player, degrees);
        world.Frames(2);

        // The lesson ends by switching off its own trigger object, so the object is active exactly
        // when the turn was too small.
        Assert.Equal(!ends, stage.script.gameObject.activeSelf);
        Assert.Equal(ends ? [0, 0, 1, 1] : [2, 2, 0, 0], Numbers(stage));
    }

    [Fact]
    public void A_zombie_at_the_first_stage_spot_starts_nothing()
    {
        using var world = new GameHarness();
        FirstStage stage = LoadFirstStage(world);
        // The body starts outside the box, so the move to the origin is a real entry and only its
        // being no player can explain the silence.
        GameObject zombie = SceneParts.Body("Zombie", new Vector3(5f, 0f, 5f), GameTags.Enemy);
        world.Frames(1);
        SceneParts.MoveTo(zombie, Vector3.Zero);
        world.Seconds(1f);

        Assert.Equal([3, 3, 0, 0], Numbers(stage));
        Assert.Empty(world.Sounds("lightFail"));
    }

    [Fact]
    public void The_second_stage_hint_hides_on_a_turn_even_without_reaching_its_spot()
    {
        using var world = new GameHarness();
        Animator hint = null!;
        GameObject player = null!;
        world.Load(() =>
        {
            player = world.PlaceStage(new Vector3(0f, 0f, -6f));
            hint = SceneParts.Hint("Run Hint");
            var trigger = new GameObject("Stage2 Trigger");
            var volume = trigger.AddComponent<BoxCollider>();
            volume.isTrigger = true;
            var script = trigger.AddComponent<RunLesson>();
            script.hint = hint.gameObject;
            script.player = player;
        });
        world.Frames(3);
        Assert.Equal(2, hint.GetInteger("tutorNo"));

        // The player is still at z = -6, away from the trigger at the origin, so the turn alone
        // has to hide the hint.
        Turn(player, -40f);
        world.Frames(1);

        Assert.Equal(0, hint.GetInteger("tutorNo"));
    }

    [Fact]
    public void The_second_stage_hint_hides_when_the_player_reaches_its_spot()
    {
        using var world = new GameHarness();
        Animator hint = null!;
        GameObject player = null!;
        world.Load(() =>
        {
            player = world.PlaceStage(new Vector3(0f, 0f, -6f));
            hint = SceneParts.Hint("Run Hint");
            var trigger = new GameObject("Stage2 Trigger");
            trigger.AddComponent<BoxCollider>().isTrigger = true;
            var script = trigger.AddComponent<RunLesson>();
            script.hint = hint.gameObject;
            script.player = player;
        });
        world.Frames(3);
        Assert.Equal(2, hint.GetInteger("tutorNo"));
        // The test never calls Turn here, which leaves the arrival at the spot as the cause of the
        // hiding.
        SceneParts.MoveTo(player, Vector3.Zero);
        world.Frames(2);
        Assert.Equal(0, hint.GetInteger("tutorNo"));
    }

    [Fact]
    public void In_stage_1_the_hints_switch_in_the_frame_the_lesson_ends()
    {
        using var game = new GameHarness();
        game.StartStage(1);
        game.Frames(1);
        GameObject player = game.Player;
        // The test turns the player itself.
        player.GetComponent<Nightward.Player.PlayerControl>()!.enabled = false;
        HintDisplay walkHint = GameHarness.Named("Walk Hint").GetComponent<HintDisplay>()!;
        HintDisplay exitHint = GameHarness.Named("Exit Hint").GetComponent<HintDisplay>()!;
        Animator walkTap = GameHarness.Named("Walk Tap").GetComponent<Animator>()!;
        Animator exitTap = GameHarness.Named("Exit Tap").GetComponent<Animator>()!;
        SceneParts.MoveTo(player, GameObject.FindObjectOfType<WalkAndTurnLesson>()!.transform.position);
        game.Seconds(1.5f);
        Assert.Equal("Move the pointer, or drag, to turn and aim your light.", walkHint.ShownText);

        Turn(player, 50f);
        // Stops in the very frame the walking number reaches 0 and runs no further one, so the
        // checks below see that same frame. The limit of ten frames makes a lesson that never ends
        // fail there instead of looping forever.
        int frames = 0;
        while (walkTap.GetInteger("tutorNo") != 0 && frames++ < 10) game.Frames(1);

        // The frame the lesson ended in already shows it.
        Assert.Equal(1, exitTap.GetInteger("tutorNo"));
        Assert.Equal("", walkHint.ShownText);
        Assert.Equal("Find the way out.", exitHint.ShownText);
        // The walking ring goes with the lesson's spot; the ring at the exit comes up.
        Assert.False(walkTap.gameObject.activeInHierarchy);
        Assert.Equal("Shown", exitTap.CurrentStateName);
    }
}
