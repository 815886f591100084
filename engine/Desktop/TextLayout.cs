using MatchStack.Engine.UI;

namespace MatchStack.Desktop;

/// <summary>Splits a label's text into lines: at its line breaks, and between words where a line would be wider than the box.</summary>
public static class TextLayout
{
    /// <summary>The lines to draw; a word wider than the box keeps a line of its own rather than being cut.</summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure, List<string>? into = null) =>
        TextFit.Wrap(text, maxWidth, measure, into);
}
