/*
 * Checks what follows when the player reaches a stage's exit: the fade, the next scene and the
 * stored progress. ClearStage is the common path: it sets the highest opened stage, enters, plays
 * five seconds, fires the exit trigger by hand and measures the time to the next load. The other
 * tests take the same steps themselves to look at the fade midway, to clear during the opening, or
 * to make the next scene unavailable.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.UI;

namespace Nightward.Tests.Flow;

public sealed class StageClearTests
{
    /// <summary>Plays stage <paramref name="stage"/> to 5 s, steps into the exit and runs to the next scene.</summary>
    private static float ClearStage(GameHarness game, int stage, int clearStage, string nextScene)
    {
        // Registered before the stage starts, so the load at the end of the clear finds a scene to
        // land in.
        game.EmptyScene(nextScene);
        game.Data.clearStage = clearStage;
        game.Enter(stage);
        game.Seconds(5f);
        game.Exit.RunTriggerStay(game.Player.GetComponent<Collider>()!);
        // The time runs from the trigger to the load, as a frame count times the frame time; the
        // five seconds of play are not in it.
        return game.FramesUntilLoad(limitSeconds: 12) * game.FrameTime;
    }

    /// <summary>
    /// In the row 5, 9, 6, 9 the player replays stage 5 with 9 already open, so nowStage becomes 6
    /// and clearStage stays 9. In 12, 12, 13, 13 the cleared stage was the highest, so both move to
    /// 13.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, 2, "Stage_2")]
    [InlineData(5, 9, 6, 9, "Stage_19")]
    [InlineData(12, 12, 13, 13, "Stage_30")]
    [InlineData(25, 25, 26, 26, "Stage_36")]
    public void Clearing_a_stage_moves_on_to_the_next_and_opens_it_only_when_it_was_the_highest(
        int stage, int clearStageBefore, int nowStageAfter, int clearStageAfter, string nextScene)
    {
        using var game = new GameHarness();

        float seconds = ClearStage(game, stage, clearStageBefore, nextScene);

        Assert.Equal(nextScene, game.Loads[^1]);
        Assert.InRange(seconds, 3f, 5f);
        Assert.Equal((nowStageAfter, clearStageAfter), (game.Data.nowStage, game.Data.clearStage));
        // A further 30 frames prove that the progress moves on once and is not raised again after
        // the load.
        game.Frames(30);
        Assert.Equal((nowStageAfter, clearStageAfter), (game.Data.nowStage, game.Data.clearStage));
        // Only the start of the cleared stage wrote the file; the next stage saves when it starts.
        Assert.Equal(GameHarness.Values(clearStageBefore, stage, stage, 0, 0), game.SavedValues());
    }

    [Theory]
    [InlineData(26)]
    [InlineData(27)]
    public void Clearing_stage_26_fades_slowly_and_goes_to_the_staff_roll(int clearStageBefore)
    {
        using var game = new GameHarness();
        // With Stage_37 loadable as well, landing in Stage_38 cannot come from the other scene
        // being absent.
        game.EmptyScene("Stage_37");

        float seconds = ClearStage(game, stage: 26, clearStageBefore, nextScene: "Stage_38");

        Assert.Equal("Stage_38", game.Loads[^1]);
        Assert.Equal((27, 27), (game.Data.nowStage, game.Data.clearStage));
        Assert.InRange(seconds, 7f, 9f);
    }

    [Fact]
    public void Clearing_stage_26_uses_fade_speed_02_whatever_the_scene_set()
    {
        using var game = new GameHarness();
        game.EmptyScene("Stage_38");
        game.Data.clearStage = 26;
        game.Enter(26);
        // The value still being 0.9 after five seconds shows that nothing resets it during play,
        // so the 0.2 seen later must come from the clear.
        game.Fader.fadeSpeed = 0.9f;
        game.Seconds(5f);
        Assert.Equal(0.9f, game.Fader.fadeSpeed);

        game.Exit.RunTriggerStay(game.Player.GetComponent<Collider>()!);
        game.Frames(2);

        Assert.Equal(0.2f, game.Fader.fadeSpeed);
    }

    [Fact]
    public void Clearing_the_last_stage_returns_to_the_title_and_leaves_the_progress()
    {
        using var game = new GameHarness();

        ClearStage(game, stage: 27, clearStage: 27, nextScene: "Scene_Menu");

        Assert.Equal("Scene_Menu", game.Loads[^1]);
        // There is no stage after 27, so neither number may go up to 28.
        Assert.Equal((27, 27), (game.Data.nowStage, game.Data.clearStage));
    }

    [Fact]
    public void The_clear_fades_to_white_then_the_tint_goes_black_and_the_music_fades()
    {
        using var game = new GameHarness();
        game.EmptyScene("Stage_3");
        game.Enter(2);
        game.Seconds(5f);
        // Read before the trigger, as the reference for the later check that the music has become
        // quieter.
        float musicVolume = game.Fader.music!.volume;
        game.Exit.RunTriggerStay(game.Player.GetComponent<Collider>()!);

        game.Seconds(1f);
        Image fader = game.FaderImage;
        Assert.True(fader.enabled);
        Assert.True(fader.color.r > 0.3f && fader.color.r == fader.color.g && fader.color.g == fader.color.b, $"white rising, got {fader.color}");
        // The fade has two phases: first the image's colour rises to white while its tint stays
        // white, and once alpha is nearly full the tint goes to black.
        Assert.Equal(Color.white, fader.DisplayTint);
        Assert.True(game.Fader.music.volume < musicVolume);

        while (fader.color.a < 0.95f) game.Frames(1);
        game.Frames(10);
        Assert.True(fader.DisplayTint.r < 0.2f && fader.DisplayTint.a > 0.99f, $"tint going black, got {fader.DisplayTint}");
        // The one load is the entry into stage 2; the next scene must wait until the tint has
        // finished.
        Assert.Single(game.Loads);
    }

    [Theory]
    [InlineData(2.5f)]
    [InlineData(6f)]
    public void A_clear_during_the_opening_fade_still_reaches_the_next_stage(float clearAt)
    {
        using var game = new GameHarness();
        game.EmptyScene("Stage_3");
        game.Enter(2);
        GameObject zombie = game.Zombie;
        // The zombie is switched off so that the exit alone decides how this run ends.
        zombie.SetActive(false);
        game.Seconds(clearAt);
        // The picture is still fading in.
        Assert.True(game.FaderImage.enabled);
        // An alpha strictly between the two ends proves that the clear interrupts a fade in
        // progress.
        Assert.InRange(game.FaderImage.color.a, 0.06f, 0.99f);

        game.Exit.RunTriggerStay(game.Player.GetComponent<Collider>()!);
        game.FramesUntilLoad(limitSeconds: 8);

        Assert.Equal("Stage_3", game.Loads[^1]);
    }

    [Fact]
    public void Clearing_into_a_stage_this_build_does_not_carry_returns_to_the_map_and_says_why()
    {
        using var game = new GameHarness();
        // "Stage" is the map scene that the refused load falls back to.
        game.EmptyScene("Stage");
        game.Data.clearStage = 3;
        game.Enter(3);
        // A build whose stage 4 is a scene it does not carry.
        game.Data.stageList[4] = "Stage_Unbuilt";
        game.Seconds(5f);
        game.Exit.RunTriggerStay(game.Player.GetComponent<Collider>()!);
        game.FramesUntilLoad(limitSeconds: 12);

        Assert.Equal("Stage", game.Loads[^1]);
        // The win still counts: stage 3 was the highest, so both numbers move to 4 although the
        // scene of stage 4 could not be loaded.
        Assert.Equal((4, 4), (game.Data.nowStage, game.Data.clearStage));
        Assert.Contains(game.LogLines, line => line.Contains("'Stage_Unbuilt' is not in this build"));
    }
}
