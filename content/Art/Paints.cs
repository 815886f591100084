/*
 * Builds Paint delegates, which Raster calls with a design-space point for each pixel it paints,
 * and adjusts colours for solid layers. The gradients turn a position into a fraction and blend by
 * it, while Rainbow turns an angle into a hue for Hsv. The class holds no mutable state.
 */
using System.Runtime.CompilerServices;
using MatchStack.Engine.Mathematics;

namespace MatchStack.Content.Art;

/// <summary>Gradients and colour helpers for the drawings.</summary>
/// <remarks>Gradients run per pixel like the shapes, so they are compiled fully optimised too.</remarks>
public static class Paints
{
    private const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;

    /// <summary>Top-to-bottom gradient between two design-space heights.</summary>
    public static Paint Vertical(float y0, float y1, Color top, Color bottom) =>
        [MethodImpl(Hot)] (_, y) => Color.Lerp(top, bottom, (y - y0) / (y1 - y0));

    /// <summary>Three-stop vertical gradient.</summary>
    public static Paint Vertical(float y0, float y1, Color top, Color middle, Color bottom) => [MethodImpl(Hot)] (_, y) =>
    {
        // The two heights must differ, since their difference is the divisor. From 2 to 158, y =
        // 80 gives 0.5, where the second half starts at fraction 0.
        var t = (y - y0) / (y1 - y0);
        return t < 0.5f ? Color.Lerp(top, middle, t * 2f) : Color.Lerp(middle, bottom, (t - 0.5f) * 2f);
    };

    public static Paint Radial(float cx, float cy, float r, Color inner, Color outer) =>
        [MethodImpl(Hot)] (x, y) => Color.Lerp(inner, outer, MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) / r);

    /// <summary>The colour wheel around a centre, for the joker.</summary>
    public static Paint Rainbow(float cx, float cy, float saturation = 0.85f, float value = 1f) => [MethodImpl(Hot)] (x, y) =>
    {
        // Atan2 spans -π to π, so the hue spans 0 to 1: straight up gives 0.25, right gives 0.5.
        // Hsv wraps 1 to 0, which closes the seam on the left.
        var hue = (MathF.Atan2(y - cy, x - cx) / (2f * MathF.PI)) + 0.5f;
        return Hsv(hue, saturation, value);
    };

    [MethodImpl(Hot)]
    public static Color Hsv(float h, float s, float v, float a = 1f)
    {
        h = (h - MathF.Floor(h)) * 6f;
        // A tiny negative hue can round up to 6 in the wrap above; the remainder sends it to
        // sector 0.
        var i = (int)MathF.Floor(h) % 6;
        var f = h - MathF.Floor(h);
        var p = v * (1f - s);
        var q = v * (1f - (s * f));
        var t = v * (1f - (s * (1f - f)));
        return i switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }

    public static Color Lighter(Color c, float amount) => Color.Lerp(c, Color.White.WithAlpha(c.A), amount);

    /// <summary>
    /// The factor is the share kept, so smaller is darker.
    /// </summary>
    public static Color Darker(Color c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);

    public static Color Hex(uint rgb, float alpha = 1f) => Color.FromHex(rgb, alpha);
}
