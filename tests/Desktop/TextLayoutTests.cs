/*
 * Checks where TextLayout.Wrap breaks lines, using a fixed-width measure so each case can be
 * worked out by counting characters.
 */
using MatchStack.Desktop;

namespace MatchStack.Tests.Desktop;

public sealed class TextLayoutTests
{
    // Each character is 10 pixels wide.
    private static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// At width 110, "tap the" is 70 but "tap the glowing" is 150, so it breaks before "glowing". A
    /// single word wider than the box stays whole.
    /// </summary>
    [Theory]
    [InlineData("x10", 100f, new[] { "x10" })]
    [InlineData("tap the card", 0f, new[] { "tap the card" })] // no box: no wrapping
    [InlineData("tap the glowing card", 110f, new[] { "tap the", "glowing", "card" })]
    [InlineData("one\ntwo three", 1000f, new[] { "one", "two three" })]
    [InlineData("a\r\n\nb", 1000f, new[] { "a", "", "b" })]
    [InlineData("unbreakableword here", 50f, new[] { "unbreakableword", "here" })]
    public void Lines_break_at_newlines_and_between_words_that_overflow(string text, float width, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Wrap(text, width, Measure));
    }
}
