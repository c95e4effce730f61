/*
 * Checks what GameController does around a running stage: showing the joysticks, drawing the path
 * line, refusing a scene that sets its start delay, and loading the pause menu. The tests enter
 * stage 2 through a GameHarness and then call the controller directly or let frames run. Those
 * about content first build a temporary folder on disk, which has to be complete before the
 * harness is given its path.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Content;
using Nightward.Flow;
using Nightward.Tests.Data;

namespace Nightward.Tests.Flow;

public sealed class GameControllerTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_joysticks_show_only_in_joystick_control(int lightControl, bool shown)
    {
        using var game = new GameHarness();
        game.Enter(2);
        GameObject joysticks = game.Controller.controllerObject!;
        // Starting from the opposite state means the assertion can pass only if TouchController
        // really switched the object.
        joysticks.SetActive(!shown);

        game.Data.lightControl = lightControl;
        game.Controller.TouchController();

        Assert.Equal(shown, joysticks.activeSelf);
    }

    [Fact]
    public void The_path_line_goes_through_the_corners_and_hides_again()
    {
        using var game = new GameHarness();
        game.Enter(2);
        var controller = game.Controller;
        Nightward.Engine.Rendering.LineRenderer line = controller.line!;
        Assert.False(line.enabled);
        Assert.Equal(Color.red, line.sharedMaterial!.color);
        Assert.Equal("Sprites/Default", line.sharedMaterial.shader.name);

        // With no path assigned yet, drawing must leave the line switched off.
        controller.DrawPathLine();
        Assert.False(line.enabled);

        controller.linePath = [new Vector3(0, 0, 0), new Vector3(2, 0, 1), new Vector3(2, 0, 5)];
        controller.DrawPathLine();
        Assert.True(line.enabled);
        Assert.Equal(3, line.positionCount);
        Assert.Equal(new Vector3(2, 0, 1), line.GetPosition(1));
        Assert.Equal(new Vector3(2, 0, 5), line.GetPosition(2));

        // The path is dropped before hiding, so HidePathLine has to work without one.
        controller.linePath = null;
        controller.HidePathLine();
        Assert.False(line.enabled);
    }

    [Fact]
    public void The_start_delay_is_the_games_own_and_a_scene_that_sets_it_is_refused()
    {
        using var content = new TemporaryFolder();
        Directory.CreateDirectory(content.Combine("scenes"));
        // The scene tries to set startDelayTime to 0.5 on the GameController inside the template;
        // loading it must throw, not ignore the entry.
        File.WriteAllText(content.Combine("scenes", "Stage_2.json"),
            """{ "objects": [ { "template": "StageFurniture", "set": { "GameController:GameController.startDelayTime": 0.5 } } ] }""");
        using var game = new GameHarness(extraContentFolders: [content.Path]);

        var fault = Assert.Throws<ContentException>(() => game.Load("Stage_2"));

        // The message is passed as the failure text too, so a mismatch shows what was really
        // reported.
        Assert.True(fault.Message.Contains("Stage_2.json") && fault.Message.Contains("no public field 'startDelayTime'"), fault.Message);
    }

    [Fact]
    public void The_stage_loads_its_pause_menu_alongside()
    {
        using var game = new GameHarness();
        var additive = new List<string>();
        // Subscribed before Enter, because the pause scene arrives while the stage is being
        // entered.
        game.Runtime.Scenes.SceneLoaded += (scene, mode) =>
        {
            if (mode == LoadSceneMode.Additive) additive.Add(scene.name);
        };

        game.Enter(2);

        Assert.Equal(["Pause"], additive);
    }

    [Fact]
    public void A_missing_pause_menu_is_reported_and_the_stage_still_runs()
    {
        // The game's content without its pause scene.
        using var content = new TemporaryFolder();
        CopyFolder(GameSetup.ContentFolder, content.Path);
        File.Delete(Path.Combine(content.Path, "scenes", "Pause.json"));
        using var game = new GameHarness(contentFolder: content.Path);

        game.Enter(2);
        // One second of frames shows that the stage keeps running after the failed load, beyond
        // merely surviving it.
        game.Seconds(1f);

        Assert.Contains(game.LogLines, line => line.Contains("no scene \"Pause\""));
        Assert.True(game.Controller.playerAlive);
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them. It also throws when the
        // target file exists, so the destination must not already hold these files.
        foreach (string folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
