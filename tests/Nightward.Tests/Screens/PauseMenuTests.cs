/*
 * Tests the pause menu over a running stage: pausing and resuming, loss of focus, leaving the
 * stage, and the shadow and control options. PlayStage saves the wanted progress and options,
 * loads them and enters the stage; tests of the options' effect on the player then call
 * PlacePlayer to bring in the real one. Menu actions go through Press, which finds a button by
 * name, and results are read from Time.timeScale, the labels, the live data and the save file.
 * While the game is paused, only the unscaled clock moves on.
 */
using Nightward.Data;
using Nightward.Engine;
using Nightward.Engine.Hosting;
using Nightward.Engine.Navigation;
using Nightward.Engine.Rendering;
using Nightward.Engine.UI;
using Nightward.Flow;
using Nightward.Player;
using Nightward.Tests.Flow;

namespace Nightward.Tests.Screens;

public class PauseMenuTests
{
    /// <summary>Stage <paramref name="stage"/> (the test stage) with the real pause menu over it.</summary>
    private static GameHarness PlayStage(int stage, IReadOnlyList<InputEvent>? input = null, int lightMax = 0, int lightControl = 0)
    {
        var game = new GameHarness();
        game.Save(GameHarness.Values(20, stage, 1, lightMax, lightControl));
        // The save must be written before it is loaded, and both come before the stage is entered,
        // so that the menu starts with these options.
        game.Data.Load();
        if (input != null) game.Play(input);
        game.Enter(stage);
        return game;
    }

    private static PauseMenu Menu() => GameObject.Find("Pause Menu")!.GetComponent<PauseMenu>()!;

    /// <summary>
    /// A hidden menu is one that the tag search does not find, so this tells shown from hidden
    /// without touching the menu itself.
    /// </summary>
    private static bool MenuShown() => GameObject.FindWithTag(GameTags.Pause) != null;

    private static void Press(string button) => GameObject.Find(button)!.GetComponent<Button>()!.Press();

    private static string Label(string button) => GameObject.Find(button)!.GetComponentInChildren<Text>()!.text;

    [Fact]
    public void TheMenuStartsHiddenWithThePauseButtonShownAndTheSavedOptionsOnItsLabels()
    {
        using GameHarness game = PlayStage(2, lightMax: 1, lightControl: 1);
        game.Frames(2);
        Assert.False(MenuShown());
        Assert.True(GameObject.Find("PauseButton")!.activeInHierarchy);
        Press("PauseButton");
        Assert.True(MenuShown());
        Assert.Equal(0f, Time.timeScale);
        // The stored values read the other way round from the word on the label: lightMax 1 means
        // shadows off, while lightControl 1 means the joystick.
        Assert.Equal("Shadow : Off", Label("LightButton"));
        Assert.Equal("Control : Joystick", Label("LightControlButton"));
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.P)]
    public void TheBackKeyPausesAndThenResumesAFifthOfASecondLater(KeyCode key)
    {
        using GameHarness game = PlayStage(2, [new(5f, InputEventKind.Key) { Key = key }, new(5.5f, InputEventKind.Key) { Key = key }]);
        game.Seconds(5.2f);
        Assert.True(MenuShown());
        Assert.Equal(0f, Time.timeScale);
        // The game clock must hold this value until the delayed resume, even after the menu has
        // gone.
        float frozenClock = game.Runtime.Clock.Time;

        game.Seconds(0.4f);
        Assert.False(MenuShown());
        // About a tenth of a second after the second key the menu is hidden but time still stands,
        // because the release comes a fifth of a second after the press.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(frozenClock, game.Runtime.Clock.Time);
        float released = game.Runtime.Clock.UnscaledTime;
        while (Time.timeScale == 0f) game.Frames(1);
        float delay = game.Runtime.Clock.UnscaledTime - released;
        // The count starts near 5.6 while the key came at 5.5, so about 0.1 of the 0.2 seconds has
        // already gone. The lower limit allows for that, and the upper one adds a frame.
        Assert.InRange(delay, 0.2f - 0.1f, 0.2f + game.FrameTime);
    }

    [Fact]
    public void APauseSoonAfterAResumeKeepsTheGamePaused()
    {
        using GameHarness game = PlayStage(2);
        game.Frames(2);
        Press("PauseButton");
        game.Frames(3);
        Press("ResumeButton");
        game.Frames(3);
        Press("PauseButton");
        // A full second outlasts the fifth of a second that a resume takes, so a release left
        // pending from the Resume press would show up here as running time.
        game.Seconds(1f);
        Assert.True(MenuShown());
        Assert.Equal(0f, Time.timeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFocusChangeEitherWayPausesAndNeverResumes(bool pausedBefore)
    {
        using GameHarness game = PlayStage(2);
        game.Frames(2);
        // With the menu already open, losing the focus must leave it open; a handler that merely
        // toggled the pause would close it.
        if (pausedBefore) Press("PauseButton");
        game.Runtime.SetFocus(false);
        game.Frames(2);
        Assert.True(MenuShown());
        Assert.Equal(0f, Time.timeScale);
        game.Runtime.SetFocus(true);
        // Waits well beyond the resume delay, so a late release after the focus returns would be
        // noticed too.
        game.Seconds(1f);
        Assert.True(MenuShown());
        Assert.Equal(0f, Time.timeScale);
    }

    [Theory]
    [InlineData("RestartButton", "Stage_4")]
    [InlineData("StageButton", "Stage")]
    public void RestartAndTheMapLeaveTheStageRunningAgain(string button, string scene)
    {
        using GameHarness game = PlayStage(4);
        game.EmptyScene("Stage");
        game.Frames(2);
        Press("PauseButton");
        game.Frames(1);
        int loads = game.Loads.Count;
        Press(button);
        // Checked before another frame runs: the press itself restores the time scale, so the next
        // scene does not begin frozen.
        Assert.Equal(1f, Time.timeScale);
        game.Frames(1);
        // Exactly one load, so a single press does not start the scene twice.
        Assert.Equal(loads + 1, game.Loads.Count);
        Assert.Equal(scene, game.Loads[^1]);
    }

    /// <summary>The real player in place of the test stage's stand-in, its light dimmed so a test sees the options restore it.</summary>
    private static (GameObject player, Light light) PlacePlayer(GameHarness game)
    {
        GameObject standIn = game.Player;
        standIn.SetActive(false);
        GameObject player = game.Place("Player", standIn.transform.position);
        Light light = player.GetComponentInChildren<Light>()!;
        // 0.4 is neither off nor the full 1.5, so both a restored light and an untouched one can
        // be told apart.
        light.intensity = 0.4f;
        return (player, light);
    }

    [Theory]
    [InlineData(1, "Shadow : Off", "Control : Joystick")]
    [InlineData(2, "Shadow : On", "Control : Basic")]
    [InlineData(3, "Shadow : Off", "Control : Joystick")]
    public void EachOptionPressFlipsTheOptionAndTheLabelNamesTheNewState(int presses, string shadowLabel, string controlLabel)
    {
        using GameHarness game = PlayStage(2);
        PlacePlayer(game);
        game.Frames(2);
        Press("PauseButton");
        for (int press = 0; press < presses; press++)
        {
            Press("LightButton");
            Press("LightControlButton");
        }
        Assert.Equal(shadowLabel, Label("LightButton"));
        Assert.Equal(controlLabel, Label("LightControlButton"));
        // Both options start at 0 and flip on each press, so an odd number of presses ends at 1
        // and an even number at 0: three presses go 1, 0, 1.
        int expected = presses % 2;
        Assert.Equal(expected, game.Data.lightMax);
        Assert.Equal(expected, game.Data.lightControl);
        // The third value was saved as 1 but reads 2 here, because entering stage 2 has updated
        // it.
        Assert.Equal(GameHarness.Values(20, 2, 2, expected, expected), game.SavedValues());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(20)]
    public void TheShadowSwitchSetsTheQualityRestoresTheLightAndSaves(int stage)
    {
        using GameHarness game = PlayStage(stage);
        (_, Light light) = PlacePlayer(game);
        game.Frames(2);
        Press("PauseButton");
        Press("LightButton");
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        // The light goes to full strength even though this press turns the shadows off; only the
        // quality level follows the direction of the switch.
        Assert.Equal(1.5f, light.intensity);
        Assert.Equal(1, game.SavedValues().lightMax);
        Press("LightButton");
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Equal(0, game.SavedValues().lightMax);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(13)]
    [InlineData(14)]
    public void InTheStagesThatDriveTheirOwnLightTheShadowSwitchNeitherSavesNorTouchesTheLight(int stage)
    {
        using GameHarness game = PlayStage(stage);
        (_, Light light) = PlacePlayer(game);
        game.Frames(2);
        Press("PauseButton");
        // Taken after the stage has started and done its own saving, so any later difference in
        // the file would come from the switch.
        byte[] saved = File.ReadAllBytes(game.SavePath);
        game.Runtime.RenderSettings.QualityLevel = 1;
        Press("LightButton");
        Assert.Equal(1, game.Data.lightMax);
        // In these stages level 1 goes with lightMax 1 and level 0 with lightMax 0, the opposite
        // pairing from the other stages, where lightMax 1 gives level 0.
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Press("LightButton");
        Assert.Equal(0, game.Data.lightMax);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(0.4f, light.intensity);
        // The option changes in memory only; comparing every byte shows that nothing was written.
        Assert.Equal(saved, File.ReadAllBytes(game.SavePath));
    }

    [Fact]
    public void TheControlSwitchStopsAWalkingPlayerAndDropsTheTarget()
    {
        using GameHarness game = PlayStage(2);
        (GameObject player, _) = PlacePlayer(game);
        PlayerSteering steering = player.GetComponent<PlayerSteering>()!;
        TapToWalk taps = player.GetComponent<TapToWalk>()!;
        NavMeshAgent agent = player.GetComponent<NavMeshAgent>()!;
        SpriteRenderer markerSprite = taps.tapMarker!.GetComponent<SpriteRenderer>()!;
        game.Frames(2);
        Press("PauseButton");
        // Sets up by hand the state of a walk in progress: moving, agent running, a tap waiting
        // and a path line drawn. No frame runs between here and the checks, so what they find was
        // done by the button press itself.
        steering.isMoving = true;
        agent.Resume();
        taps.pendingTap = new System.Numerics.Vector3(1f, 0f, 3f);
        game.Controller.linePath = [System.Numerics.Vector3.Zero, System.Numerics.Vector3.One];
        game.Controller.line!.enabled = true;

        Press("LightControlButton");
        Assert.True(agent.isStopped);
        Assert.False(steering.isMoving);
        // A zero vector stands for no tap waiting.
        Assert.Equal(System.Numerics.Vector3.Zero, taps.pendingTap);
        Assert.Null(game.Controller.linePath);
        Assert.False(game.Controller.line.enabled);
        Assert.True(GameObject.Find("Joysticks") != null, "the joysticks show in joystick control");
        // The tap marker has no use in joystick control, so its sprite is hidden there and shown
        // again on switching back.
        Assert.False(markerSprite.enabled);
        Assert.Equal(1, game.SavedValues().lightControl);

        Press("LightControlButton");
        Assert.True(GameObject.Find("Joysticks") == null);
        Assert.True(markerSprite.enabled);
        // Each press saves at once, so the file follows the switch both ways without waiting for
        // the menu to close.
        Assert.Equal(0, game.SavedValues().lightControl);
    }
}
