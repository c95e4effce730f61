/*
 * Drives the pause menu with scripted keys and pad buttons, and checks what stays visible of the
 * stage and how the sound rows are stored. PausedStage queues an Escape at 4 seconds ahead of a
 * test's own input and then starts stage 3, so keys meant for the menu need later times. The tests
 * step the clock to moments between those keys and read the focused widget, the data or the audio
 * mix.
 */
using System.Numerics;
using Nightward.Data;
using Nightward.Engine;
using Nightward.Engine.Audio;
using Nightward.Engine.Hosting;
using Nightward.Engine.UI;

namespace Nightward.Tests.Screens;

/// <summary>The pause menu as a player with keys or a gamepad meets it, and what it lets show of the stage.</summary>
public class PauseMenuKeysTests
{
    private static InputEvent Key(float at, KeyCode key) => new(at, InputEventKind.Key) { Key = key };

    private static GameHarness PausedStage(IReadOnlyList<InputEvent> input)
    {
        var game = new GameHarness();
        // The script is handed over before the stage starts, and the Escape comes first so that
        // the list stays in order of time.
        game.Play([Key(4f, KeyCode.Escape), .. input]);
        game.StartStage(3);
        return game;
    }

    /// <summary>
    /// Gives null when nothing has the focus, or when what has it is not a component.
    /// </summary>
    private static string? FocusedName(GameHarness game) => (game.Runtime.Widgets.Focus.Focused as Component)?.gameObject.name;

    /// <summary>How much of a widget's own alpha reaches the eye at a point, through everything drawn over it there.</summary>
    private static float SeenAt(GameHarness game, Graphic widget, Vector2 point)
    {
        // Starts with the widget's own alpha and multiplies it by what each image drawn later lets
        // through at that point. A full alpha of 1 under a cover of 0.85 leaves 0.15, and an
        // opaque cover leaves 0. The widget must be in the draw order, because a failed lookup
        // gives -1 and the loop would then count every image. Text drawn on top is not counted.
        List<Graphic> order = [.. game.Runtime.Widgets.DrawOrder()];
        float seen = widget.DisplayColor.a;
        for (int index = order.IndexOf(widget) + 1; index < order.Count; index++)
        {
            if (order[index] is Image cover && cover.ScreenRect.Contains(point)) seen *= 1f - cover.DisplayColor.a;
        }
        return seen;
    }

    [Fact]
    public void ThePausedStageIsDimmedAndTheStoryLineDoesNotShowThroughTheMenu()
    {
        using GameHarness game = PausedStage([]);
        game.Seconds(4.2f);
        Assert.Equal(0f, Time.timeScale);
        Text story = GameObject.Find("StoryText")!.GetComponent<Text>()!;
        // Without this the checks below would pass for a line that had already faded out.
        Assert.True(story.DisplayColor.a > 0.5f, "the story line is still up when the game pauses");
        Rect line = story.ScreenRect;
        // Under the menu nothing of it shows; beside the menu it is dimmed to a shadow.
        Assert.Equal(0f, SeenAt(game, story, line.center));
        // A point 20 units in from the left end of the line, where the menu does not reach and
        // only the dimming lies over it.
        Assert.InRange(SeenAt(game, story, new Vector2(line.x + 20f, line.center.Y)), 0f, 0.15f);
    }

    [Fact]
    public void ArrowsMoveTheFocusDownTheMenuAndEnterPressesIt()
    {
        // Down once shows the focus on the first button; twice more reaches the stage map.
        using GameHarness game = PausedStage([Key(4.5f, KeyCode.DownArrow), Key(4.6f, KeyCode.DownArrow), Key(4.7f, KeyCode.DownArrow), Key(4.8f, KeyCode.UpArrow), Key(5f, KeyCode.Return)]);
        game.EmptyScene("Stage");
        // Each stop falls between two keys: 4.55 after the first Down, 4.75 after the third, 4.85
        // after the Up. The order is therefore Resume, Restart, Stage.
        game.Seconds(4.55f);
        Assert.Equal("ResumeButton", FocusedName(game));
        game.Seconds(0.2f);
        Assert.Equal("StageButton", FocusedName(game));
        game.Seconds(0.1f);
        Assert.Equal("RestartButton", FocusedName(game));
        // Enter on "Restart the stage" starts the stage again.
        int loads = game.Loads.Count;
        game.Seconds(0.3f);
        Assert.Equal("Stage_3", game.Loads[^1]);
        // The last load was already Stage_3 before the key, so only a higher count proves that the
        // stage was started again.
        Assert.True(game.Loads.Count > loads);
    }

    [Fact]
    public void TheGamepadMovesTheFocusPressesWithAAndStartResumes()
    {
        using GameHarness game = PausedStage([Key(4.5f, KeyCode.PadDown), Key(4.6f, KeyCode.PadDown), Key(4.7f, KeyCode.PadDown), Key(4.8f, KeyCode.PadDown),
            Key(4.9f, KeyCode.PadA), Key(5.2f, KeyCode.PadStart)]);
        // The first press only shows the focus on Resume; the next three pass Restart and Stage
        // and end on the shadow button.
        game.Seconds(4.85f);
        Assert.Equal("LightButton", FocusedName(game));
        int shadows = game.Data.lightMax;
        game.Seconds(0.1f);
        Assert.NotEqual(shadows, game.Data.lightMax);
        // Start is pressed at 5.2 and this runs to about 5.55, which leaves time for the short
        // delay before a resume takes effect.
        game.Seconds(0.6f);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(game.Runtime.Widgets.Focus.Focused);
    }

    [Fact]
    public void TheSoundRowsChangeWhatIsHeardAndAreKeptInTheSettingsFile()
    {
        using GameHarness game = PausedStage([]);
        game.Seconds(4.2f);
        AudioSource music = GameObject.Find("Music")!.GetComponent<AudioSource>()!;
        AudioMix mix = game.Runtime.AudioMix;
        Assert.Equal(0.8f, mix.GainOf(music), 3);

        // Looks the button up under its row, because the rows use the same button names and a
        // search by name alone could find the wrong one.
        Button Row(string row, string button) => GameObject.Find("Sound Settings")!.transform.Find(row)!.Find(button)!.gameObject.GetComponent<Button>()!;
        Row("Music", "Down").Press();
        // Two steps of 0.1 take the music from 0.8 to 0.6.
        Row("Music", "Down").Press();
        Row("Effects", "Up").Press();
        Row("Effects", "Down").Press();
        game.Frames(1);
        Assert.Equal(0.6f, mix.GainOf(music), 3);
        Assert.Equal(0.9f, mix.EffectsVolume, 3);
        Assert.Equal("Music 60%", GameObject.Find("Sound Settings")!.transform.Find("Music")!.Find("Label")!.gameObject.GetComponent<Text>()!.text);
        GameObject.Find("MuteButton")!.GetComponent<Button>()!.Press();
        // Muting silences the output but keeps the chosen volume, which is still 0.6 in the saved
        // settings below.
        Assert.Equal(0f, mix.GainOf(music));
        Assert.Equal("Sound : Off", GameObject.Find("MuteButton")!.GetComponentInChildren<Text>()!.text);

        GameSettings kept = SettingsFile.InFolder(game.DataFolder, _ => { }).Load();
        // Rounded because repeated steps of 0.1 do not give exact floats.
        Assert.Equal((0.6f, 0.9f, true), (MathF.Round(kept.MusicVolume, 3), MathF.Round(kept.EffectsVolume, 3), kept.Muted));

        // A new run starts with them.
        using var next = new GameHarness();
        // The file has to be in the new folder before the saved settings are applied, since they
        // are read from there.
        File.Copy(Path.Combine(game.DataFolder, SettingsFile.FileName), Path.Combine(next.DataFolder, SettingsFile.FileName));
        Nightward.Flow.SoundSettings.ApplySaved(next.Runtime);
        Assert.Equal((0.6f, 0.9f, true), (MathF.Round(next.Runtime.AudioMix.MusicVolume, 3), MathF.Round(next.Runtime.AudioMix.EffectsVolume, 3), next.Runtime.AudioMix.Muted));
    }
}
