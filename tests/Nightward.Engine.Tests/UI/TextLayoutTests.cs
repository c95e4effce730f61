/*
 * Checks where the text layout breaks lines and how wide it reports them, without a font or a
 * running game. EvenGlyphs makes each character ten wide, so a limit of 75 holds seven characters.
 * Break fills a list with ranges into the text, which Lines cuts out as strings to compare.
 */
using Nightward.Engine.Raylib;

namespace Nightward.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    /// <summary>Every character ten pixels wide.</summary>
    private sealed class EvenGlyphs : IWidgetGlyphMetrics
    {
        public float Advance(int codepoint) => 10f;
    }

    private static string[] Lines(string text, float maxWidth, bool wrap = true)
    {
        var lines = new List<WidgetTextLine>();
        WidgetTextLayout.Break(text, new EvenGlyphs(), maxWidth, wrap, lines);
        // The ranges leave out the line ends and the spaces at a break, so the slices need no
        // trimming.
        return lines.Select(line => text[line.Start..line.End]).ToArray();
    }

    /// <summary>
    /// At 75, "one two" takes 70 and fits, while adding " three" would take 130. A word with no
    /// space in it is cut where the width runs out: 35 holds three letters.
    /// </summary>
    [Theory]
    [InlineData("one two three", 75f, new[] { "one two", "three" })]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("Door . 5\nsecond line", 1000f, new[] { "Door . 5", "second line" })]
    [InlineData("line\r\nnext", 1000f, new[] { "line", "next" })]
    [InlineData("abcdefghij", 35f, new[] { "abc", "def", "ghi", "j" })]
    [InlineData("오늘 밤 이곳에서 탈출한다", 85f, new[] { "오늘 밤", "이곳에서", "탈출한다" })]
    [InlineData("今夜、ここから脱出する。", 55f, new[] { "今夜、こ", "こから脱", "出する。" })] // evened out: no lone "る。"
    [InlineData("鍵を拾えば、鍵のかかった扉が開きます。見つからないように。", 280f, new[] { "鍵を拾えば、鍵のかかった扉が開きます。", "見つからないように。" })]
    [InlineData("「鍵」を拾う", 45f, new[] { "「鍵」", "を拾う" })] // an opening bracket stays with what it opens
    [InlineData("열쇠를 주우면 잠긴 문이 열립니다.", 160f, new[] { "열쇠를 주우면 잠긴 문이", "열립니다." })]
    [InlineData("one two three four five six seven", 300f, new[] { "one two three four five six", "seven" })] // Latin text stays as it breaks
    [InlineData("今夜、", 25f, new[] { "今", "夜、" })]   // a comma never begins a line
    [InlineData("a   b", 25f, new[] { "a", "b" })]
    public void Lines_break_at_line_ends_spaces_and_between_japanese_characters(string text, float maxWidth, string[] expected) =>
        Assert.Equal(expected, Lines(text, maxWidth));

    [Fact]
    public void Without_wrapping_only_line_breaks_end_lines_and_widths_are_measured()
    {
        var lines = new List<WidgetTextLine>();
        WidgetTextLayout.Break("Shadow : On\nControl : Joystick", new EvenGlyphs(), 20f, wrap: false, lines);
        Assert.Equal(2, lines.Count);
        // Eleven characters give 110, far over the limit of 20, which is ignored when wrapping is
        // off.
        Assert.Equal(110f, lines[0].Width);
        Assert.Equal(180f, lines[1].Width);
    }

    [Fact]
    public void A_wrapped_line_is_as_wide_as_its_characters()
    {
        var lines = new List<WidgetTextLine>();
        WidgetTextLayout.Break("one two three", new EvenGlyphs(), 75f, wrap: true, lines);
        // The space at the break counts for neither line: seven characters give 70 and five give
        // 50.
        Assert.Equal(new[] { 70f, 50f }, lines.Select(line => line.Width));
    }
}
