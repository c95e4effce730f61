/*
 * Checks the opening of a stage: the door number and story line, their fade in and out, and the
 * picture fading in behind them. The timing tests step through one opening and take samples just
 * before and after the expected turning points, so their waits add up and changing one shifts all
 * later samples.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.UI;

namespace Nightward.Tests.Flow;

public sealed class StageOpeningTests
{
    /// <summary>
    /// The Chinese row covers a language without its own text: both the line and the font fall back
    /// to English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "en", "They hear footsteps. Walk, don't run.")]
    [InlineData(SystemLanguage.Korean, "ko", "그것들은 발소리를 듣는다. 뛰지 말고 걸어라.")]
    [InlineData(SystemLanguage.Japanese, "ja", "奴らは足音を聞いている。走るな、歩け。")]
    [InlineData(SystemLanguage.Chinese, "en", "They hear footsteps. Walk, don't run.")]
    public void The_opening_shows_the_door_number_and_the_story_line_in_the_players_language(SystemLanguage language, string font, string line)
    {
        using var game = new GameHarness(language);
        game.Enter(4);

        Assert.Equal("Door . 4", game.Fader.stageText!.text);
        Assert.Equal(line, game.Fader.stageCommentText!.text);
        Assert.Equal(font, game.Fader.stageCommentText.font!.name);
    }

    [Fact]
    public void A_stage_number_without_a_story_row_shows_an_empty_line()
    {
        using var game = new GameHarness();
        game.StandIn("Stage_1");
        // The scene is Stage_1 but the number is 28, so "Door . 28" shows that the text follows
        // nowStage and not the scene's name.
        game.Data.nowStage = 28;
        game.Load("Stage_1");

        Assert.Equal("Door . 28", game.Fader.stageText!.text);
        Assert.Equal("", game.Fader.stageCommentText!.text);
    }

    [Fact]
    public void The_texts_fade_in_together_hold_and_go_after_four_seconds()
    {
        using var game = new GameHarness();
        game.Enter(1);
        Text number = game.Fader.stageText!;
        Text story = game.Fader.stageCommentText!;

        game.Frames(1);
        // Already slightly visible after one frame: the texts start to fade in at once, unlike the
        // picture.
        Assert.InRange(number.color.a, 0.01f, 0.1f);

        game.Seconds(3.2f);
        Assert.True(number.color.a >= 0.95f, $"alpha {number.color.a} at 3.2 s");
        Assert.Equal(number.color, story.color);

        // This brings the total to about 3.9 s, just short of the four seconds for which the texts
        // hold.
        game.Seconds(0.7f);
        Assert.True(number.color.a >= 0.95f, "the texts hold until 4 s");

        game.Seconds(1f);
        // At about 4.9 s the texts are partly faded but still enabled.
        Assert.InRange(number.color.a, 0.4f, 0.94f);
        Assert.True(number.enabled);

        // By about 7.9 s the fade has ended, and the components are switched off as well as made
        // transparent.
        game.Seconds(3f);
        Assert.False(number.enabled);
        Assert.False(story.enabled);
        Assert.Equal(Color.clear, number.color);
    }

    [Fact]
    public void The_picture_fades_in_after_two_seconds_and_the_fader_switches_off()
    {
        using var game = new GameHarness();
        game.Enter(1);
        Image fader = game.FaderImage;
        Color start = fader.color;

        game.Seconds(1.9f);
        // At 1.9 s the two-second wait is not over, so the colour must be exactly what it was at
        // the start.
        Assert.Equal(start, fader.color);

        game.Seconds(0.5f);
        Assert.True(fader.color.a < start.a);
        Assert.True(fader.enabled);

        // The total is now about 5.4 s, by which time alpha has reached 0 and the image no longer
        // needs to be drawn.
        game.Seconds(3f);
        Assert.False(fader.enabled);
        Assert.Equal(0f, fader.color.a);
    }
}
