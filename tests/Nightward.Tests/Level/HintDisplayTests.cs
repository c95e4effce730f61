/*
 * Checks that tutorial hints show the right text in the right language. The first two tests start
 * a stage, let it run briefly and read the HintDisplay found by its object's name; the last
 * compares the text tables from HintTexts.Load without running a game.
 */
using Nightward.Engine;
using Nightward.Engine.Animation;
using Nightward.Level;

namespace Nightward.Tests.Level;

public sealed class HintDisplayTests
{
    /// <summary>
    /// Chinese has no texts of its own here and falls back to the English text and font.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "en", "Click the floor to walk there.")]
    [InlineData(SystemLanguage.Korean, "ko", "바닥을 클릭하면 그곳으로 걸어갑니다.")]
    [InlineData(SystemLanguage.Japanese, "ja", "床をクリックすると、そこまで歩きます。")]
    [InlineData(SystemLanguage.Chinese, "en", "Click the floor to walk there.")]
    public void A_hint_shows_the_text_of_its_number_in_the_device_language_and_hides_at_0(SystemLanguage language, string font, string walk)
    {
        using var run = new StageRun(1, "Stage_1.clear.json", language);
        run.Frames(2);
        HintDisplay hint = GameObject.Find("Walk Hint")!.GetComponent<HintDisplay>()!;

        Assert.Equal(walk, hint.ShownText);
        Assert.Equal(font, hint.label!.font!.name);
        // The Animator's tutorNo selects the text; the display picks up the change in the next
        // frame, and 0 blanks the text and switches the panel off.
        hint.GetComponent<Animator>()!.SetInteger("tutorNo", 0);
        run.Frames(1);
        Assert.Equal("", hint.ShownText);
        Assert.False(hint.panel!.activeSelf);
    }

    [Theory]
    [InlineData(1, "Walk Hint", "walk")]
    [InlineData(2, "Run Hint", "run")]
    [InlineData(3, "Key Hint", "key")]
    [InlineData(6, "Gate Hint", "gate")]
    public void A_second_into_each_teaching_stage_its_lesson_is_on_screen(int stage, string hintObject, string key)
    {
        using var game = new GameHarness();
        game.StartStage(stage);
        game.Seconds(1f);
        // Read from the content folder, so rewording a lesson does not break this test.
        string lesson = HintTexts.Load([GameSetup.ContentFolder], SystemLanguage.English)[key];
        Assert.Equal(lesson, GameObject.Find(hintObject)!.GetComponent<HintDisplay>()!.ShownText);
    }

    [Fact]
    public void Every_hint_has_a_text_in_each_language()
    {
        var english = HintTexts.Load([GameSetup.ContentFolder], SystemLanguage.English);
        foreach (SystemLanguage language in new[] { SystemLanguage.Korean, SystemLanguage.Japanese })
        {
            var texts = HintTexts.Load([GameSetup.ContentFolder], language);
            // Both sides are sorted, so only a missing or extra key fails, not a different order.
            Assert.Equal(english.Keys.Order(), texts.Keys.Order());
            Assert.All(texts.Values, text => Assert.False(string.IsNullOrWhiteSpace(text)));
            Assert.All(english.Keys, key => Assert.NotEqual(english[key], texts[key]));
        }
    }
}
