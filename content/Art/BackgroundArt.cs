using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Rendering;
using static MatchStack.Content.Art.Shapes;

namespace MatchStack.Content.Art;

/// <summary>A background: a name, a soft gradient, a faint repeating motif and a few large glows.</summary>
public sealed record BackgroundDesign(string Name, uint Top, uint Middle, uint Bottom, Sdf Motif, float MotifAlpha, uint Glow);

/// <summary>The level backgrounds, portrait, drawn at a third of the canvas resolution (they are soft anyway).</summary>
public static class BackgroundArt
{
    public static IReadOnlyList<BackgroundDesign> All { get; } =
    [
        new("meadow", 0xA7DDF2, 0xCDEBEF, 0xE4F4D2, Tile(Circle(0, 0, 1.6f), 12, 12), 0.35f, 0xFFFFFF),
        new("dusk", 0xFFC8B8, 0xF3C4DA, 0xC5B3F0, Tile(Grow(Polygon(new(0, -3), new(3, 0), new(0, 3), new(-3, 0)), 0.3f), 14, 14), 0.22f, 0xFFE6F0),
        new("lagoon", 0x9EE6DA, 0x8FD4E3, 0x6FB2E0, Rotate(Tile(RoundedBox(0, 0, 8, 0.9f, 0.9f), 22, 9), 50, 88, -30), 0.2f, 0xE0FFFA),
        new("night", 0x2E3478, 0x433C8E, 0x6A3F91, Tile(CardArt.Sparkle(0, 0, 1.6f), 13, 15), 0.55f, 0x9FA8FF),
    ];

    public static Texture2D Draw(BackgroundDesign d)
    {
        var r = new Raster(360, 640);
        var h = r.DesignHeight;
        r.Clear(Paints.Vertical(0, h, Paints.Hex(d.Top), Paints.Hex(d.Middle), Paints.Hex(d.Bottom)));
        r.Shadow(Circle(12, h * 0.18f, 22), Paints.Hex(d.Glow, 0.35f), 14);
        r.Shadow(Circle(92, h * 0.5f, 26), Paints.Hex(d.Glow, 0.25f), 16);
        r.Shadow(Circle(28, h * 0.86f, 30), Paints.Hex(d.Glow, 0.25f), 18);
        r.Fill(d.Motif, Color.White.WithAlpha(d.MotifAlpha));
        return r.ToTexture("bg_" + d.Name);
    }
}
