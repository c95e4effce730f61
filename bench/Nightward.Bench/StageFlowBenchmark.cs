using Nightward.Data;
using Nightward.Engine;

namespace Nightward.Bench;

/// <summary>
/// Frames of the test stage through its opening, then with a zombie near (alarm and heartbeat)
/// and far (heartbeat off). The fader, controller and clock should allocate nothing per frame;
/// the clock makes one short string each time its text changes, once a second.
/// </summary>
public static class StageFlowBenchmark
{
    private const float FrameTime = 1f / 30f;

    public static void Run()
    {
        string dataFolder = Path.Combine(Path.GetTempPath(), "nightward-bench-" + Guid.NewGuid().ToString("N"));
        Runtime runtime = GameSetup.CreateRuntime(dataFolder: dataFolder);
        try
        {
            var library = GameSetup.Library(runtime);
            library.CodeScenes["Pause"] = _ => [];
            void Frame() => runtime.Frame(FrameTime);

            // One whole stage first, so nothing measured below is compiled on the way.
            EnterTestStage(runtime);
            for (int frame = 0; frame < 600; frame++) Frame();

            EnterTestStage(runtime);
            for (int frame = 0; frame < 5; frame++) Frame();
            Measure.Run("stage frame: opening (fades, texts, delay)", Frame, warmUp: 0, iterations: 175);

            GameObject player = GameObject.FindWithTag(GameTags.Player)!;
            GameObject zombie = GameObject.Find("Zombie")!;
            zombie.transform.position = player.transform.position + new Vector3(5f, 0f, 0f);
            Measure.Run("stage frame: zombie near, with the clock", Frame, warmUp: 300, iterations: 3000);

            GameObject.Find("Clock Canvas")!.SetActive(false);
            Measure.Run("stage frame: zombie near, no clock", Frame, warmUp: 30, iterations: 3000);

            zombie.transform.position = player.transform.position + new Vector3(20f, 0f, 0f);
            Measure.Run("stage frame: zombie far, no clock", Frame, warmUp: 30, iterations: 3000);
        }
        finally
        {
            Runtime.ClearCurrent();
            if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
        }
    }

    private static void EnterTestStage(Runtime runtime)
    {
        DataManager data = DataManager.Instance!;
        data.nowStage = 1;
        runtime.Scenes.LoadSceneNow("TestStage");
    }
}
