/*
 * Creates a game runtime on a temporary data folder, loads the test stage once for each control
 * mode, and times the player's step, the camera and at last a whole frame. Input comes from a
 * scripted backend whose fields Run sets and each poll passes on. The order matters: a measurement
 * carries on from the state the one before it left, and the player is looked up again after the
 * second load.
 */
using Nightward.Data;
using Nightward.Engine;
using Nightward.Engine.Rendering;
using Nightward.Engine.UI;
using Nightward.Player;

namespace Nightward.Bench;

/// <summary>
/// The player's physics step in both control modes and the follow camera's frame, in the player's
/// test room. Each should allocate nothing; basic control casts two floor rays a step.
/// </summary>
public static class PlayerBenchmark
{
    private const float FrameTime = 1f / 30f;

    public static void Run()
    {
        // A new name each time keeps runs apart and starts each with no saved data; the finally
        // block deletes the folder.
        string dataFolder = Path.Combine(Path.GetTempPath(), "nightward-bench-" + Guid.NewGuid().ToString("N"));
        Runtime runtime = GameSetup.CreateRuntime(dataFolder: dataFolder);
        try
        {
            GameSetup.Library(runtime).CodeScenes["Pause"] = _ => [];
            var input = new PointerAndSticks();
            runtime.InputBackend = input;

            GameObject player = Enter(runtime, lightControl: 0);
            PlayerSteering steering = player.GetComponent<PlayerSteering>()!;
            GameObject camera = GameObject.FindWithTag(Tags.MainCamera)!;
            // The floor point is turned into pixels once, so the pointer then stays fixed on the
            // screen even if the camera moves.
            input.pointer = camera.GetComponent<Camera>()!.WorldToScreenPoint(new Vector3(-4f, 0f, -5f));
            // 150 frames of 1/30 s let five seconds of game time pass before timing starts.
            for (int frame = 0; frame < 150; frame++) runtime.Frame(FrameTime);

            // Walking toward a far point with the pointer on the floor: move, turn, prints, sounds.
            steering.walkTarget = new Vector3(6f, 0f, -5f);
            steering.isMoving = true;
            Step(runtime, player, "player step: basic control, walking", 20000);
            // Set again so that this phase does not depend on how the walk just measured ended.
            steering.isMoving = true;
            steering.isRunning = true;
            Step(runtime, player, "player step: basic control, running", 20000);
            steering.isMoving = false;
            Step(runtime, player, "player step: basic control, standing", 20000);

            FollowCamera follow = camera.GetComponent<FollowCamera>()!;
            Measure.Run("camera frame: following", () => follow.RunUpdate(), warmUp: 1000, iterations: 20000);
            follow.eventIs = true;
            follow.eventTargetPosition = new Vector3(5f, 0f, 5f);
            Measure.Run("camera frame: event pan", () => follow.RunUpdate(), warmUp: 1000, iterations: 20000);

            player = Enter(runtime, lightControl: 1);
            input.move = new Vector2(0.3f, 0.9f);
            input.turn = new Vector2(-1f, 0.2f);
            for (int frame = 0; frame < 150; frame++) runtime.Frame(FrameTime);
            Step(runtime, player, "player step: joystick control, running", 20000);

            Measure.Run("whole frame: joystick control", () => runtime.Frame(FrameTime), warmUp: 300, iterations: 3000);
        }
        finally
        {
            // Done in a finally block so that a failing phase also cleans up, and before the
            // folder goes, so the runtime is let go first.
            Runtime.ClearCurrent();
            if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
        }
    }

    /// <summary>
    /// Writes the stage number and control mode before loading, so that whatever the load creates
    /// finds them in place.
    /// </summary>
    private static GameObject Enter(Runtime runtime, int lightControl)
    {
        DataManager data = DataManager.Instance!;
        data.nowStage = 5;
        data.lightControl = lightControl;
        runtime.Scenes.LoadSceneNow("PlayerTestStage");
        return GameObject.FindWithTag(GameTags.Player)!;
    }

    /// <summary>The player's own step, inside a physics step as the runtime runs it, without the simulation.</summary>
    private static void Step(Runtime runtime, GameObject player, string label, int iterations)
    {
        PlayerControl control = player.GetComponent<PlayerControl>()!;
        PlayerTurning turning = player.GetComponent<PlayerTurning>()!;
        void OneStep()
        {
            runtime.Clock.EnterFixedStep();
            control.RunFixedUpdate();
            runtime.Clock.LeaveFixedStep();
        }
        // Warm-up happens here and not in Measure.Run, because the ray count must cover only the
        // measured steps. With 20,000 iterations, 20,000 more casts print as 1.00; warm-up casts
        // in between would raise that figure.
        for (int index = 0; index < 500; index++) OneStep();
        long raysBefore = turning.floorRayCasts;
        Measure.Run(label, OneStep, warmUp: 0, iterations: iterations);
        Console.WriteLine($"{"",-48} {(double)(turning.floorRayCasts - raysBefore) / iterations,10:0.00} floor ray casts per step (turning)");
    }

    private sealed class PointerAndSticks : IInputBackend
    {
        public Vector3 pointer;
        public Vector2 move;
        public Vector2 turn;

        public void Poll(InputState state, Runtime runtime)
        {
            state.MousePosition = new Vector2(pointer.X, pointer.Y);
            // A centred stick is not pushed at all, so the basic control phases send only the
            // pointer.
            if (move != Vector2.Zero) state.PushJoystick(GameJoysticks.Move, move);
            if (turn != Vector2.Zero) state.PushJoystick(GameJoysticks.Turn, turn);
        }
    }
}
