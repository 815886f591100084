using System.Numerics;
using MatchStack.Engine.UI;
using Raylib_cs;

namespace MatchStack.Desktop;

/// <summary>Text labels: laid out in their box at the pixel size the canvas gives them, with an optional outline.</summary>
public sealed partial class RaylibRenderer
{
    private const float LineSpacing = 1.15f;

    private static readonly Vector2[] OutlineDirections = BuildOutlineDirections(12);

    // How long a label not drawn keeps its layout, in frames.
    private const int LayoutKeptFrames = 300;

    /// <summary>
    /// Keyed by object identity, so two labels with equal text still keep separate layouts.
    /// </summary>
    private readonly Dictionary<TextLabel, LabelLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextLabel> _layoutsGone = new();
    private int _layoutFrame;

    // The player's text size, read from the engine at the start of each frame.
    private float _textScale = 1f;

    private bool DrawLabel(TextLabel label, float groupAlpha)
    {
        if (string.IsNullOrEmpty(label.Text) || label.Transform is not { } t)
        {
            return false;
        }

        var alpha = label.Color.A * groupAlpha;
        if (alpha <= 0.002f)
        {
            return false;
        }

        var q = LabelQuad(label);
        var scale = PixelsPerLocalUnit(t);
        var authored = label.FontSize * scale.Y;
        if (authored < 1f || !Visible(q, authored * 4f * Math.Max(1f, _textScale)))
        {
            return false;
        }

        var layout = LayOut(label, q.Width, q.Height, authored);
        var (px, font, spacing) = (layout.Px, layout.Font, layout.Spacing);
        var lines = layout.Lines;

        var color = ToRl(label.Color with { A = 1f }, alpha);
        var outline = label.OutlineWidth > 0f ? MathF.Max(1f, label.OutlineWidth * scale.Y) : 0f;
        var outlineColor = ToRl(label.OutlineColor, groupAlpha);
        var lineHeight = px * LineSpacing;
        var top = -((lineHeight * (lines.Count - 1)) + px) * 0.5f;
        var snap = q.AngleDegrees == 0f && !q.Mirrored;

        BeginLocal(q);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0)
            {
                continue;
            }

            var width = layout.Widths[i];
            var x = label.Alignment switch
            {
                TextAlign.Left => -q.Width * 0.5f,
                TextAlign.Right => (q.Width * 0.5f) - width,
                _ => -width * 0.5f,
            };
            var y = top + (i * lineHeight);
            if (snap)
            {
                // Whole pixels keep glyphs sharp; the centre itself may sit between pixels.
                x = MathF.Round(q.Center.X + x) - q.Center.X;
                y = MathF.Round(q.Center.Y + y) - q.Center.Y;
            }

            var position = new Vector2(x, y);
            if (outline > 0f)
            {
                foreach (var d in OutlineDirections)
                {
                    Raylib.DrawTextEx(font, line, position + (d * outline), px, spacing, outlineColor);
                }
            }

            Raylib.DrawTextEx(font, line, position, px, spacing, color);
        }

        EndLocal();
        return true;
    }

    /// <summary>
    /// The label's size, font, lines and their widths, kept while its text, box, size and font stand: wrapping
    /// measures every word, and a label is laid out for its bounds and again to draw, every frame it changes. The
    /// size is the authored one times the text size, shrunk where that would not fit the box (<see cref="TextFit"/>).
    /// </summary>
    private LabelLayout LayOut(TextLabel label, float boxWidth, float boxHeight, float authoredPx)
    {
        if (!_layouts.TryGetValue(label, out var layout))
        {
            layout = new LabelLayout();
            _layouts[label] = layout;
        }

        layout.Seen = _layoutFrame;
        var text = label.Text;
        var wanted = label.ScalesWithText ? authoredPx * _textScale : authoredPx;
        if (layout.Text == text && layout.BoxWidth.Equals(boxWidth) && layout.BoxHeight.Equals(boxHeight) && layout.Wanted.Equals(wanted) &&
            layout.Bold == label.Bold && _fonts.Get(label.Bold, layout.Px) is var kept && layout.FontTexture == kept.Texture.Id && layout.FontSize == kept.BaseSize)
        {
            return layout;
        }

        var wantedFont = _fonts.Get(label.Bold, wanted);
        var wantedSpacing = SpacingAt(wanted);
        var px = TextFit.Fit(text, wanted, boxWidth, boxHeight, authoredPx, s => Raylib.MeasureTextEx(wantedFont, s, wanted, wantedSpacing).X, layout.Lines);
        var font = _fonts.Get(label.Bold, px);
        var spacing = SpacingAt(px);
        TextLayout.Wrap(text, boxWidth, s => Raylib.MeasureTextEx(font, s, px, spacing).X, layout.Lines);
        layout.Widths.Clear();
        foreach (var line in layout.Lines)
        {
            layout.Widths.Add(Raylib.MeasureTextEx(font, line, px, spacing).X);
        }

        (layout.Text, layout.BoxWidth, layout.BoxHeight, layout.Wanted, layout.Bold) = (text, boxWidth, boxHeight, wanted, label.Bold);
        (layout.Px, layout.Font, layout.Spacing) = (px, font, spacing);
        (layout.FontTexture, layout.FontSize) = (font.Texture.Id, font.BaseSize);
        return layout;
    }

    // The packaged font is drawn as designed; the built-in fallback needs air between its letters.
    private float SpacingAt(float px) => _fonts.HasPackagedFont ? 0f : px / 10f;

    // Once in a while, the layouts of labels no longer drawn (gone, hidden) go.
    private void ForgetOldLayouts()
    {
        if (++_layoutFrame % LayoutKeptFrames != 0)
        {
            return;
        }

        foreach (var (label, layout) in _layouts)
        {
            // A sweep runs every 300 frames, so a layout lasts 301 to 600 frames after its last
            // use: one seen at frame 299 goes at 600, one seen at 300 goes at 900. LayOut simply
            // rebuilds it if the label returns.
            if (_layoutFrame - layout.Seen > LayoutKeptFrames)
            {
                _layoutsGone.Add(label);
            }
        }

        foreach (var label in _layoutsGone)
        {
            _layouts.Remove(label);
        }

        // Emptied so the list does not keep the removed labels alive.
        _layoutsGone.Clear();
    }

    /// <summary>The label's box in the window, or a point where it has none.</summary>
    private Quad LabelQuad(TextLabel label)
    {
        if (label.Transform is RectTransform rect)
        {
            return ProjectRect(rect);
        }

        var p = Project(label.Transform.Position);
        // With zero width, Wrap breaks only at line breaks, and alignment is measured from the
        // point itself.
        return new Quad(p, 0f, 0f, 0f, false, p.X, p.Y, p.X, p.Y);
    }

    private static Vector2[] BuildOutlineDirections(int count)
    {
        var dirs = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            // Evenly spaced unit vectors, so the outline width is their radius; with a count of 12
            // they are 30 degrees apart, and i = 3 gives about (0, 1).
            var a = MathF.Tau * i / count;
            dirs[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        return dirs;
    }

    private sealed class LabelLayout
    {
        public string? Text { get; set; }

        public float BoxWidth { get; set; }

        public float BoxHeight { get; set; }

        public float Wanted { get; set; }

        public bool Bold { get; set; }

        public float Px { get; set; }

        public Font Font { get; set; }

        public float Spacing { get; set; }

        public uint FontTexture { get; set; }

        public int FontSize { get; set; }

        public int Seen { get; set; }

        public List<string> Lines { get; } = new();

        public List<float> Widths { get; } = new();
    }
}
