using System.Numerics;
using MatchStack.Engine.UI;
using Raylib_cs;

namespace MatchStack.Desktop;

/// <summary>Text labels: laid out in their box at the pixel size the canvas gives them, with an optional outline.</summary>
public sealed partial class RaylibRenderer
{
    private const float LineSpacing = 1.15f;

    private static readonly Vector2[] OutlineDirections = BuildOutlineDirections(12);

    private readonly List<string> _lines = new();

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
        var px = label.FontSize * scale.Y;
        if (px < 1f || !Visible(q, px * 4f))
        {
            return false;
        }

        var font = _fonts.Get(label.Bold, px);
        var spacing = _fonts.HasPackagedFont ? 0f : px / 10f;
        TextLayout.Wrap(label.Text, q.Width, s => Raylib.MeasureTextEx(font, s, px, spacing).X, _lines);

        var color = ToRl(label.Color with { A = 1f }, alpha);
        var outline = label.OutlineWidth > 0f ? MathF.Max(1f, label.OutlineWidth * scale.Y) : 0f;
        var outlineColor = ToRl(label.OutlineColor, groupAlpha);
        var lineHeight = px * LineSpacing;
        var top = -((lineHeight * (_lines.Count - 1)) + px) * 0.5f;
        var snap = q.AngleDegrees == 0f && !q.Mirrored;

        BeginLocal(q);
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (line.Length == 0)
            {
                continue;
            }

            var width = Raylib.MeasureTextEx(font, line, px, spacing).X;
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

    /// <summary>The label's box in the window, or a point where it has none.</summary>
    private Quad LabelQuad(TextLabel label)
    {
        if (label.Transform is RectTransform rect)
        {
            return ProjectRect(rect);
        }

        var p = Project(label.Transform.Position);
        return new Quad(p, 0f, 0f, 0f, false, p.X, p.Y, p.X, p.Y);
    }

    private static Vector2[] BuildOutlineDirections(int count)
    {
        var dirs = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var a = MathF.Tau * i / count;
            dirs[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        return dirs;
    }
}
