/*
 * Takes two measurements in two runtimes, one after the other, each judged against its goal on the
 * console. The first starts stage 3, lets it play, and then calls only the light fan's own update
 * methods. The second builds a bare room of doors and lamps around a player and times whole
 * frames, of which only the allocation is judged. Each runtime is cleared as the current one when
 * its part is done.
 */
using Nightward.Engine;
using Nightward.Engine.Animation;
using Nightward.Engine.Audio;
using Nightward.Engine.Rendering;
using Nightward.Level;
using Nightward.Lighting;

namespace Nightward.Bench;

/// <summary>
/// The player's light fan in stage 3: its 140 rays and the mesh rebuild (goal: under 0.3 ms, no
/// allocation); and frames of a room with 20 doors checking for the player and 20 flickering
/// lamps (goal: no allocation).
/// </summary>
public static class LightFanBenchmark
{
    public static void Run()
    {
        var runtime = GameSetup.CreateRuntime(seed: 3, dataFolder: Directory.CreateTempSubdirectory("nightward-bench-").FullName);
        GameSetup.Library(runtime).CodeScenes["Pause"] = _ => [];
        runtime.Audio = new Nightward.Engine.Hosting.RecordingAudioBackend(runtime);
        GameSetup.StartStage(runtime, 3);
        // Headless, a fan nobody sees casts nothing: the onlooker has it work as in the window.
        new GameObject("Onlooker").AddComponent<Onlooker>();
        // Four seconds of play, so the fan is measured in a running stage and not during its
        // start.
        for (int frame = 0; frame < 120; frame++) runtime.Frame(1f / 30f);
        LightFan fan = FindFan(runtime);
        var (microseconds, bytes) = Measure.Run("LightFan: 140 rays and the fan mesh", () =>
        {
            // Called directly, in the order update then late update, so the rest of the frame
            // stays out of the figures.
            fan.RunUpdate();
            fan.RunLateUpdate();
        }, warmUp: 2000, iterations: 20000);
        // The limit is a mean below one byte, not exactly zero, so a rare allocation passes: 8,000
        // bytes over 20,000 runs are 0.4 each.
        Console.WriteLine($"  kept hits {fan.hits.Count}, goal under 300 µs and under a byte a frame: {(microseconds < 300 && bytes < 1 ? "met" : "MISSED")}");
        Runtime.ClearCurrent();

        var room = new Runtime(new RuntimeOptions { Seed = 5 });
        room.Audio = new Nightward.Engine.Hosting.RecordingAudioBackend(room);
        room.MakeCurrent();
        BuildDoorsAndLamps();
        for (int frame = 0; frame < 60; frame++) room.Frame(1f / 30f);
        var (_, roomBytes) = Measure.Run("20 doors and 20 lamps: one frame", () => room.Frame(1f / 30f), warmUp: 300, iterations: 3000);
        Console.WriteLine($"  goal under a byte a frame: {(roomBytes < 1 ? "met" : "MISSED")}");
        Runtime.ClearCurrent();
    }

    /// <summary>
    /// Returns the first fan found, and throws if there is none, so the benchmark stops instead of
    /// reporting figures for nothing.
    /// </summary>
    private static LightFan FindFan(Runtime runtime)
    {
        foreach (GameObject gameObject in runtime.Objects.All)
        {
            LightFan? block = gameObject.GetComponent<LightFan>();
            if (block != null) return block;
        }
        throw new InvalidOperationException("Stage 3 has no light fan.");
    }

    /// <summary>
    /// Doors stand 4 units apart at z = 10, from x = -40 to 36. Door 10, at x = 0, is the nearest
    /// to the player, 10 units away.
    /// </summary>
    private static void BuildDoorsAndLamps()
    {
        var player = new GameObject("Player") { tag = GameTags.Player };
        player.transform.position = new Vector3(0f, 0f, 0f);
        var clip = new AudioClip("door", new float[64], 44100, 1);
        for (int index = 0; index < 20; index++)
        {
            var door = new GameObject($"Door {index}");
            door.transform.position = new Vector3(index * 4f - 40f, 0f, 10f);
            door.AddComponent<BoxCollider>();
            door.AddComponent<Animator>();
            door.AddComponent<AudioSource>().playOnAwake = false;
            door.AddComponent<AutoDoor>().sound = [clip, clip, clip];
            var lamp = new GameObject($"Lamp {index}");
            lamp.AddComponent<Light>();
            lamp.AddComponent<Lamp>();
        }
    }
}
