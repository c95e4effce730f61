using System.Numerics;
using Nightward.Engine.Hosting;
using Nightward.Solver;
using Nightward.Tests.Data;

namespace Nightward.Tests.Stages;

/// <summary>The last stages put followers at the player's heels: the solver's close calls leave them out.</summary>
public sealed class FollowerCloseCallTests : IDisposable
{
    private readonly TemporaryFolder content = new();
    private readonly TemporaryFolder dataFolder = new();

    public FollowerCloseCallTests()
    {
        Directory.CreateDirectory(Path.Combine(content.Path, "scenes"));
        // A long room: the player walks east with a follower behind; a zombie stands at the far west end.
        File.WriteAllText(Path.Combine(content.Path, "scenes", "FollowedRoom.json"), """
            { "objects": [
                { "template": "StageFurniture" },
                { "name": "Ward", "position": [-10, 0, 2],
                  "map": { "rows": [
                      "####################",
                      "#z.w.P...........EE#",
                      "#................EE#",
                      "####################" ],
                    "legend": {
                      "P": { "template": "Player", "rotation": [0, 90, 0] },
                      "w": { "template": "FollowerZombie" },
                      "z": { "template": "Zombie", "rotation": [0, 270, 0] },
                      "E": { "template": "StageExit", "span": "cover" } } } }
            ] }
            """);
    }

    public void Dispose()
    {
        content.Dispose();
        dataFolder.Dispose();
    }

    [Fact]
    public void The_follower_at_the_players_heels_is_no_close_call_but_the_zombie_behind_still_counts()
    {
        var entry = new StageEntry { Scene = "FollowedRoom", ContentFolders = [content.Path] };
        IReadOnlyList<InputEvent> walk = [new InputEvent(2.5f, InputEventKind.Tap) { Point = new Vector2(5.5f, 0.5f) }];

        TrialOutcome walked = TrialRun.Play(entry, walk, new TrialStop(12f, null, 0f, TapsInView: false), dataFolder.Path);

        Assert.Equal(TrialEnd.Arrived, walked.End);
        // The zombie stood 4 units behind the start, looking away; the follower walked along at arm's length.
        Assert.InRange(walked.ClosestZombie, 3.5f, 4.5f);
        Assert.Single(walked.Hunters);
    }
}
