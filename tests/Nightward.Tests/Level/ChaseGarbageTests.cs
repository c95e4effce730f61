using Nightward.Data;
using Nightward.Engine;
using Nightward.Engine.Animation;
using Nightward.Engine.Audio;
using Nightward.Engine.Hosting;
using Nightward.Flow;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>
/// A frame in play makes no garbage: from the end of the opening to the catch, through the
/// zombies' rounds, their notice and chase, the alarm and the clock, and the catch itself; nor does
/// the caught moment and the red fade after it, up to the stage's new start.
/// The stage is played once before, so what is made once for the whole game (texts, caches) is made.
/// Alone: the physics library keeps pools for the whole process, which games played beside it
/// would empty and grow under it.
/// </summary>
[Collection(nameof(ChaseGarbageTests))]
public sealed class ChaseGarbageTests
{
    private const float FrameTime = 1f / 30f;
    private const int OpeningFrames = 90;
    private const int MeasuredPlays = 3;
    private const int FadeFrames = 150;

    /// <summary>
    /// Short and long chases, a catch at the first notice, a catch where the zombie's body first touches
    /// the player's in a world that has had few contacts yet (9), the pursuer's first bump into the
    /// player (16), doors that open and shut again behind the player (18 once, 23 twice), the first door
    /// to open in a stage whose zombies find their way on a grid (12), and scripted moments,
    /// each made with the stage: the first lesson's stutter and the hint it shows after the turn (1),
    /// a sound on a trigger then a door (3), the player light failing (13), a banging door that
    /// falls in while the camera watches it (14).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(16)]
    [InlineData(18)]
    [InlineData(19)]
    [InlineData(23)]
    public void A_chase_up_to_and_with_the_catch_allocates_nothing(int stage)
    {
        IReadOnlyList<InputEvent> script = InputScript.Load(GameHarness.ScriptPath($"{DataManager.StageOrder[stage]}.caught.json"));
        Play(stage, script);

        // Garbage of the game's own comes in every play. The pools the whole process shares (the
        // physics library's, the runtime's own caches) can be found empty now and then, whatever else
        // the process did before (a warm-up still playing on a worker, say): a play refills them once.
        // So one clean play of a few shows the frames make nothing.
        (long bytes, int frames, int worst, int fadeFramesWithGarbage) = (0, 0, 0, 0);
        for (int play = 0; play < MeasuredPlays; play++)
        {
            (bytes, frames, worst, fadeFramesWithGarbage) = Play(stage, script);
            if (bytes == 0 && fadeFramesWithGarbage == 0) break;
        }

        Assert.True(frames > 0, "the player was caught in the opening");
        Assert.True(bytes == 0, $"{bytes} bytes over {frames} frames of play, {worst} in the worst frame (in each of {MeasuredPlays} plays)");
        Assert.True(fadeFramesWithGarbage == 0, $"{fadeFramesWithGarbage} frames after the catch made garbage (in each of {MeasuredPlays} plays)");
    }

    /// <summary>
    /// A clear's play from the end of the opening, and its white fade from the frame the exit is
    /// reached to the next stage's load, make none either: a plain walk out (2), the camera held on a
    /// hunt while a lamp dies, with a key taken before it (3), a key taken from the floor (6), a
    /// cabinet that tips over and the zombies that hear it fall (11), a key taken with its door
    /// unlocked and the player light failing on the way (13).
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(11)]
    [InlineData(13)]
    public void A_clear_and_its_fade_allocate_nothing(int stage)
    {
        IReadOnlyList<InputEvent> script = InputScript.Load(GameHarness.ScriptPath($"{DataManager.StageOrder[stage]}.clear.json"));
        PlayToTheClear(stage, script);
        (int playFramesWithGarbage, int clearFramesWithGarbage) = (0, 0);
        for (int play = 0; play < MeasuredPlays; play++)
        {
            (playFramesWithGarbage, clearFramesWithGarbage) = PlayToTheClear(stage, script);
            if (playFramesWithGarbage == 0 && clearFramesWithGarbage == 0) break;
        }
        Assert.True(playFramesWithGarbage == 0, $"{playFramesWithGarbage} frames of play made garbage (in each of {MeasuredPlays} plays)");
        Assert.True(clearFramesWithGarbage == 0, $"{clearFramesWithGarbage} frames of the clear made garbage (in each of {MeasuredPlays} plays)");
    }

    /// <summary>The stage started with the script at the controls, silent: the recording backend keeps a
    /// list of what it hears, as a test wants it to.</summary>
    private static (Runtime runtime, GameController controller) StartPlaying(int stage, IReadOnlyList<InputEvent> script, string dataFolder)
    {
        Runtime runtime = GameSetup.CreateRuntime(dataFolder: dataFolder, language: SystemLanguage.English);
        runtime.Audio = SilentAudioBackend.Instance;
        runtime.InputBackend = new ScriptedInput(script);
        GameSetup.StartStage(runtime, stage);
        return (runtime, GameObject.FindWithTag(GameTags.GameController)!.GetComponent<GameController>()!);
    }

    /// <summary>The clear script up to the next stage's load: the frames after the opening that made garbage, before the clear and from it on.</summary>
    private static (int play, int clear) PlayToTheClear(int stage, IReadOnlyList<InputEvent> script)
    {
        using var dataFolder = new TemporaryFolder();
        try
        {
            (Runtime runtime, GameController controller) = StartPlaying(stage, script, dataFolder.Path);
            int playFramesWithGarbage = 0, clearFramesWithGarbage = 0, clearFrames = 0;
            for (int frame = 0; frame < 120 * 30 && !controller.IsDestroyed; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                runtime.Frame(FrameTime);
                long made = GC.GetAllocatedBytesForCurrentThread() - before;
                // The frame that loads the next stage makes what a load makes.
                if (frame < OpeningFrames || controller.IsDestroyed) continue;
                if (controller.stageClear) clearFrames++;
                if (made == 0) continue;
                if (controller.stageClear) clearFramesWithGarbage++;
                else playFramesWithGarbage++;
            }
            Assert.True(clearFrames > 0 && controller.IsDestroyed, "the clear script did not end in the next stage");
            return (playFramesWithGarbage, clearFramesWithGarbage);
        }
        finally
        {
            Runtime.ClearCurrent();
        }
    }

    /// <summary>A door's first swing sets a parameter its rules read for the first time: that makes no garbage either.</summary>
    [Fact]
    public void Setting_a_parameter_the_rules_read_for_the_first_time_allocates_nothing()
    {
        using var arena = new GameHarness();
        var door = new GameObject("Door");
        door.SetActive(false);
        var animator = door.AddComponent<Animator>();
        animator.states.Add(new AnimatorState { name = "Shut", when = { new AnimatorCondition { parameter = "IsOpen", equals = 0 } } });
        animator.states.Add(new AnimatorState { name = "Open", when = { new AnimatorCondition { parameter = "IsOpen", equals = 1 } } });
        door.SetActive(true);

        long before = GC.GetAllocatedBytesForCurrentThread();
        animator.SetBool("IsOpen", true);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.True(animator.GetBool("IsOpen"));
        Assert.Equal(0, animator.GetInteger("Speed"));
    }

    /// <summary>
    /// The caught script from the stage's start to the catch: the bytes of the frames after the opening;
    /// then the frames of the red fade, up to the stage's new start, that made any.
    /// </summary>
    private static (long bytes, int frames, int worst, int fadeFramesWithGarbage) Play(int stage, IReadOnlyList<InputEvent> script)
    {
        using var dataFolder = new TemporaryFolder();
        try
        {
            (Runtime runtime, GameController controller) = StartPlaying(stage, script, dataFolder.Path);
            long bytes = 0;
            int frames = 0, worst = 0;
            for (int frame = 0; frame < 120 * 30 && controller.playerAlive; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                runtime.Frame(FrameTime);
                long made = GC.GetAllocatedBytesForCurrentThread() - before;
                if (frame < OpeningFrames) continue;
                frames++;
                bytes += made;
                worst = Math.Max(worst, (int)made);
            }
            Assert.False(controller.playerAlive, "the caught script did not end in a catch");
            int fadeFramesWithGarbage = 0;
            for (int frame = 0; frame < FadeFrames; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                runtime.Frame(FrameTime);
                long made = GC.GetAllocatedBytesForCurrentThread() - before;
                // The stage starting again makes what a load makes.
                if (controller.IsDestroyed) break;
                if (made > 0) fadeFramesWithGarbage++;
            }
            return (bytes, frames, worst, fadeFramesWithGarbage);
        }
        finally
        {
            Runtime.ClearCurrent();
        }
    }
}

[CollectionDefinition(nameof(ChaseGarbageTests), DisableParallelization = true)]
public sealed class ChaseGarbageCollection;
