using System.Numerics;
using Nightward.Engine;

namespace Nightward.Tests.Content;

/// <summary>
/// Every scene and template the game carries loads and wakes: each field a file sets is one its
/// component offers to content, and every reference a component needs is there.
/// </summary>
public sealed class EveryContentFileTests
{
    public static TheoryData<string> Scenes() => Names("scenes");

    public static TheoryData<string> Templates() => Names("templates");

    private static TheoryData<string> Names(string folder)
    {
        var names = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(GameSetup.ContentFolder, folder), "*.json").Order())
            names.Add(Path.GetFileNameWithoutExtension(file));
        return names;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_scene_loads_and_plays_its_first_frames(string scene)
    {
        using var game = new GameHarness();
        game.Load(scene);
        game.Frames(2);
        Assert.DoesNotContain(game.LogLines, line => line.StartsWith("Error"));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void The_template_builds_on_a_stage_and_plays_its_first_frames(string template)
    {
        using var game = new GameHarness();
        game.Load(() =>
        {
            game.PlaceStage(new Vector3(0f, 0f, -6f));
            if (template is "Player" or "StageFurniture") return;
            // A key is given its door by the scene.
            GameObject? door = template == "Key" ? game.Place("LockedDoor", new Vector3(4f, 0f, 0f)) : null;
            game.Place(template, Vector3.Zero, configure: made =>
            {
                if (door != null) made.GetComponent<Nightward.Level.Key>()!.door = door;
            });
        });
        game.Frames(2);
        Assert.DoesNotContain(game.LogLines, line => line.StartsWith("Error"));
    }
}
