/*
 * Covers what the player's objects do when a stage is cleared and what the shadow option changes.
 * Each test builds its own PlayerStage, sets flags or data directly on it, runs frames, and reads
 * the result from the agent, the recorded sounds, the quality level or the save file. The option
 * tests also go through the shared DataManager, QualitySettings and runtime, so the stage must
 * exist and have run a frame before they are used.
 */
using System.Numerics;
using Nightward.Data;
using Nightward.Engine;
using Nightward.Engine.Animation;
using Nightward.Engine.Rendering;
using Nightward.Engine.UI;

namespace Nightward.Tests.Player;

public sealed class StageClearAndOptionsTests
{
    [Fact]
    public void The_prints_and_the_marker_lie_loose_in_the_level_and_are_drawn()
    {
        using var stage = new PlayerStage();
        stage.Frames(2);
        GameObject[] loose = [stage.Footsteps.leftPrint!, stage.Footsteps.rightPrint!, stage.Taps.tapMarker!];
        foreach (GameObject part in loose)
        {
            Assert.Null(part.transform.Parent);
            Renderer renderer = part.GetComponent<SpriteRenderer>()!;
            Assert.True(renderer.isActiveAndEnabled, $"{part.name} is not drawn");
            Assert.Contains(renderer, stage.Runtime.Rendering.Renderers);
        }
        Vector3 left = loose[0].transform.position;
        stage.PlayerObject.transform.position += new Vector3(3f, 0f, 0f);
        stage.Frames(1);
        // As the print has no parent, moving the player by 3 units must leave it where it lay.
        Assert.Equal(left, loose[0].transform.position);
    }

    [Fact]
    public void A_stage_cleared_while_walking_stops_the_player_and_plays_the_stop_and_closing_steps()
    {
        using var stage = new PlayerStage();
        stage.PastStart();
        stage.Click(0f, 4f);
        stage.Seconds(1f);
        // Footsteps heard so far, taken before the clear so that only the steps caused by it are
        // counted afterwards.
        int steps = stage.Audio.Sounds.Count(sound => sound.Clip.StartsWith("footstep"));
        stage.Controller.stageClear = true;
        Vector3 position = stage.Position;
        for (int frame = 0; frame < 30; frame++)
        {
            // Resuming the agent before every frame shows that a cleared stage stops it again each
            // frame, rather than once at the moment of clearing.
            stage.Agent.Resume();
            stage.Frames(1);
            Assert.True(stage.Agent.isStopped);
        }
        // The steering flag stays true although the agent stands still, so isMoving cannot be read
        // as proof of movement once the stage is cleared.
        Assert.True(stage.Steering.isMoving);
        Assert.Equal(0, stage.PlayerObject.GetComponent<Animator>()!.GetInteger("PlayerAniStatus"));
        // Exactly two more over the whole second: the stop step and the closing step, with no
        // repeats while the flag stays set.
        Assert.Equal(steps + 2, stage.Audio.Sounds.Count(sound => sound.Clip.StartsWith("footstep")));
        Assert.True(Vector3.Distance(position, stage.Position) < 0.1f);
    }

    [Fact]
    public void A_cleared_stage_in_joystick_control_no_longer_moves()
    {
        using var stage = new PlayerStage(lightControl: 1);
        stage.PastStart();
        stage.Controller.stageClear = true;
        Vector3 position = stage.Position;
        stage.Hand.pushes[GameJoysticks.Move] = new Vector2(1f, 0f);
        stage.Seconds(1f);
        Assert.Equal(position.X, stage.Position.X, 3);
    }

    // Outside stages 1, 13 and 14 the shadow switch sets the quality level and the light, and saves;
    // in them it leaves all three alone.
    [Theory]
    [InlineData(5, 0, 0, 1, true)]
    [InlineData(5, 1, 1, 0, true)]
    [InlineData(13, 1, 1, 1, false)]
    [InlineData(1, 0, 0, 0, false)]
    [InlineData(14, 0, 0, 0, false)]
    public void The_shadow_switch_sets_the_quality_level_and_the_light_outside_the_scripted_stages(int stageNumber, int lightMax, int presetLevel, int expectedLevel, bool saves)
    {
        using var stage = new PlayerStage(stageNumber);
        stage.Frames(1);
        DataManager data = DataManager.Instance!;
        // The preset is chosen so that a wrong branch shows. In stage 5, lightMax 0 must raise
        // level 0 to 1; in stage 13, lightMax 1 would lower level 1 to 0 if it were applied, so
        // staying at 1 proves it was left alone.
        QualitySettings.SetQualityLevel(presetLevel, true);
        stage.PlayerLight.intensity = 0.2f;
        string file = Path.Combine(Application.persistentDataPath, SaveFile.FileName);
        // Any earlier save is removed, so a file found at the end can only come from applying the
        // option.
        if (File.Exists(file)) File.Delete(file);
        data.lightMax = lightMax;
        stage.Options.ApplyShadowOption();
        Assert.Equal(expectedLevel, QualitySettings.GetQualityLevel());
        Assert.Equal(saves ? 1.5f : 0.2f, stage.PlayerLight.intensity);
        Assert.Equal(saves, File.Exists(file));
    }

    // --quality 0 holds for the whole run: the saved option still applies, and is saved, but draws nothing.
    [Fact]
    public void A_quality_fixed_for_the_run_wins_over_the_saved_shadow_option_without_changing_it()
    {
        using var stage = new PlayerStage(5);
        stage.Frames(1);
        DataManager data = DataManager.Instance!;
        Runtime.Current.RenderSettings.FixedLevel = 0;
        // Shadows on would normally give level 1, so reading 0 below shows that the fixed level
        // wins.
        data.lightMax = 0;
        stage.Options.ApplyShadowOption();
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.False(Runtime.Current.RenderSettings.ShadowsEnabled);
        Assert.True(PlayerDataReader.TryRead(File.ReadAllBytes(Path.Combine(Application.persistentDataPath, SaveFile.FileName)), out PlayerData? saved, out _));
        Assert.Equal(0, saved.lightMax);
    }
}
