namespace MatchStack.Desktop;

/// <summary>Splits a label's text into lines: at its line breaks, and between words where a line would be wider than the box.</summary>
public static class TextLayout
{
    /// <summary>The lines to draw; a word wider than the box keeps a line of its own rather than being cut.</summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure, List<string>? into = null)
    {
        var lines = into ?? new List<string>();
        lines.Clear();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (maxWidth <= 0f || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }

            var current = string.Empty;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(candidate) > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }

            lines.Add(current);
        }

        return lines;
    }
}
