/*
 * Runs the sandbox for twenty seconds with the walker's position and stalled flag watched, then
 * judges the run from its trace alone. Log lines about the door become a table of its changes by
 * frame, and watch lines become samples of the walker. The samples are then held against the
 * table: crossings need an open door, and waits at a shut one must happen right beside it.
 */
using System.Text.Json;
using Nightward.Engine.Hosting;

namespace Nightward.Tests.Hosting;

public sealed class SandboxDoorRunTests : IDisposable
{
    /// <summary>
    /// The walker's side of the doorway is told from its x against this value alone, so it must
    /// match where the sandbox has its door.
    /// </summary>
    private const float DoorX = 6f;

    private readonly string folder = Directory.CreateTempSubdirectory("nightward-door-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private sealed record Sample(int frame, float x, bool stalled);

    [Fact]
    public void The_sandbox_walker_waits_at_the_shut_door_and_crosses_only_while_it_is_open()
    {
        string trace = Path.Combine(folder, "door.jsonl");
        var runtime = GameSetup.CreateRuntime(seed: 3, dataFolder: Path.Combine(folder, "data"));
        try
        {
            var host = new HeadlessHost(runtime, new HeadlessOptions { Seconds = 20, TraceFile = trace });
            var watch = new WatchList(new[] { "WaypointWalker.position", "WaypointWalker.stalled" }, GameSetup.Library(runtime).Types, GameTags.Player);
            host.Run(started => GameSetup.StartScene(started, "Sandbox"), watch);
        }
        finally
        {
            Nightward.Engine.Runtime.ClearCurrent();
        }

        var samples = new List<Sample>();
        // Maps the frame of each change to the door's state from then on. The entry for frame 0
        // says shut, so a lookup finds an answer even before the first change.
        var doorOpenFrom = new SortedDictionary<int, bool> { [0] = false };
        foreach (string line in File.ReadLines(trace))
        {
            using JsonDocument document = JsonDocument.Parse(line);
            JsonElement root = document.RootElement;
            int frame = root.GetProperty("frame").GetInt32();
            string kind = root.GetProperty("event").GetString()!;
            if (kind == "log" && root.GetProperty("text").GetString() is "door open" or "door shut")
                doorOpenFrom[frame] = root.GetProperty("text").GetString() == "door open";
            if (kind != "watch") continue;
            JsonElement values = root.GetProperty("values");
            samples.Add(new Sample(frame, values.GetProperty("WaypointWalker.position")[0].GetSingle(), values.GetProperty("WaypointWalker.stalled").GetBoolean()));
        }
        // The keys are sorted, so the last one not after the frame is the state in force: with
        // changes to open at 100 and to shut at 200, frame 150 gives open.
        bool DoorOpenAt(int frame) => doorOpenFrom.Last(change => change.Key <= frame).Value;

        // The starting entry plus six changes. The count can be exact because the seed is fixed.
        Assert.Equal(7, doorOpenFrom.Count);
        // Both sides of the wall are reached, going through the doorway more than once.
        Assert.Contains(samples, sample => sample.x > 8.5f);
        Assert.Contains(samples, sample => sample.x < 4.5f);
        int crossings = 0;
        for (int index = 1; index < samples.Count; index++)
        {
            // Equal signs mean the walker stayed on one side. From x = 5.9 to 6.1 the sign goes
            // from -1 to 1, which counts as a crossing.
            if (MathF.Sign(samples[index - 1].x - DoorX) == MathF.Sign(samples[index].x - DoorX)) continue;
            crossings++;
            // The door may change between the two samples, so it is enough that it was open at
            // either of them.
            Assert.True(DoorOpenAt(samples[index].frame) || DoorOpenAt(samples[index - 1].frame), $"crossed the shut doorway at frame {samples[index].frame}");
        }
        Assert.True(crossings >= 3, $"only {crossings} crossings");
        // While the door is shut the walker stands pressed against it for a good while.
        List<Sample> waiting = samples.Where(sample => sample.stalled && !DoorOpenAt(sample.frame)).ToList();
        Assert.True(waiting.Count >= 30, $"waited only {waiting.Count} frames at the shut door");
        // The distance has no sign, so waiting on either side counts: x from 5.5 to 5.6 or from
        // 6.4 to 6.5. A stall anywhere else while the door is shut fails the test.
        Assert.All(waiting, sample => Assert.InRange(MathF.Abs(sample.x - DoorX), 0.4f, 0.5f));
    }
}
