namespace MatchStack.Engine.UI;

/// <summary>
/// How a label's text lies in its box: wrapped between words, at the wanted size unless that would overflow the
/// box, and then shrunk (down to <see cref="SmallestShare"/> of it) until it fits. Renderers and tests lay text out
/// with the same rules, so a test can tell whether every label fits.
/// </summary>
public static class TextFit
{
    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>A label never shrinks below this share of its wanted size.</summary>
    public const float SmallestShare = 0.5f;

    private const float ShrinkStep = 0.94f;

    /// <summary>The height the lines take at a size: one size for the first line, a line advance for each after it.</summary>
    public static float Height(int lines, float size) => size + (Math.Max(1, lines) - 1) * size * LineSpacing;

    /// <summary>
    /// The size to draw at and the lines, for a text wanted at <paramref name="wanted"/> in a box (0 for no limit).
    /// <paramref name="measure"/> gives a string's width at the wanted size; widths scale with the size. The box's
    /// height is no limit below <paramref name="tallestAllowed"/>, the label's own size before any text scaling
    /// (a single line may stand taller than a slim box, as it was drawn).
    /// </summary>
    public static float Fit(string text, float wanted, float boxWidth, float boxHeight, float tallestAllowed, Func<string, float> measure, List<string> lines)
    {
        var share = 1f;
        var height = Math.Max(boxHeight, tallestAllowed);
        while (true)
        {
            var width = boxWidth > 0f ? boxWidth / share : 0f;
            Wrap(text, width, measure, lines);
            if (share <= SmallestShare || Fits(lines, wanted, width, boxHeight > 0f ? height / share : 0f, measure))
            {
                return wanted * share;
            }

            share = Math.Max(SmallestShare, share * ShrinkStep);
        }
    }

    /// <summary>The widest of the lines, as <paramref name="measure"/> gives them.</summary>
    public static float Widest(List<string> lines, Func<string, float> measure)
    {
        var widest = 0f;
        foreach (var line in lines)
        {
            widest = Math.Max(widest, measure(line));
        }

        return widest;
    }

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

    // Half a unit of slack: measured widths are sums of rounded advances.
    private static bool Fits(List<string> lines, float size, float width, float height, Func<string, float> measure) =>
        (width <= 0f || Widest(lines, measure) <= width + 0.5f) && (height <= 0f || Height(lines.Count, size) <= height + 0.5f);
}
