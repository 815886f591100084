/*
 * Holds the shop's card backs and table themes as design tables and draws them through `Raster`.
 * `GameArt.Jobs` queues one picture per back and two per theme: the full background through
 * `BackgroundArt.Draw` and a swatch drawn here. Jobs run on worker threads, so each call builds
 * its own `Raster` and shares only the static designs and shapes. Textures are later looked up by
 * name, so the name helpers must agree with the names given when drawing.
 */
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Rendering;
using static MatchStack.Content.Art.Shapes;

namespace MatchStack.Content.Art;

/// <summary>A card back of the shop: a gradient, a faint repeating motif, a trim line and an emblem in the middle.</summary>
public sealed record CardBackDesign(string Name, uint Top, uint Bottom, uint Trim, uint EmblemTop, uint EmblemBottom, Sdf Motif, Sdf Emblem);

/// <summary>A table theme of the shop: its background and the colour of the hand's empty slots.</summary>
public sealed record TableThemeDesign(string Name, BackgroundDesign Background, uint Slot);

/// <summary>The looks the shop sells, drawn by the same raster code as every other picture.</summary>
public static class CosmeticArt
{
    /// <summary>
    /// Spans 4.5 to 95.5, so the shadow (1.5 down, 2.5 blur) ends at 99.5, just inside the 100-unit
    /// picture.
    /// </summary>
    private static readonly Sdf CardBody = RoundedBox(50, 50, 45.5f, 45.5f, 13);

    /// <summary>
    /// Emblems are built around (50, 50) and must stay within the radius 23 disc that `Back` paints
    /// behind them; ruby's reaches 19 + 2 = 21.
    /// </summary>
    public static IReadOnlyList<CardBackDesign> Backs { get; } =
    [
        new("ruby", 0xE53950, 0x8E1330, 0xFFD180, 0xFFF3E0, 0xFFB74D,
            Tile(Outline(Circle(0, 0, 3.2f), 0.8f), 11, 11), Grow(Regular(50, 50, 19, 6, 30), 2)),
        new("forest", 0x43A047, 0x1B5E20, 0xF1F8E9, 0xF1F8E9, 0xAED581,
            Rotate(Tile(RoundedBox(0, 0, 4, 0.8f, 0.8f), 10, 10), 50, 50, 45), Rotate(Intersect(Circle(64, 50, 24), Circle(36, 50, 24)), 50, 50, 45)),
        new("ocean", 0x29B6F6, 0x0D47A1, 0xE1F5FE, 0xE1F5FE, 0x81D4FA,
            Tile(Outline(Circle(0, 6, 6), 0.9f), 12, 8), SmoothUnion(Circle(50, 57, 14), Polygon(new(50, 28), new(38, 50), new(62, 50)), 3)),
        new("midnight", 0x37474F, 0x101418, 0xB0BEC5, 0xECEFF1, 0x90A4AE,
            Tile(CardArt.Sparkle(0, 0, 1.4f), 12, 13), Subtract(Circle(50, 50, 19), Circle(59, 43, 15))),
    ];

    public static IReadOnlyList<TableThemeDesign> Themes { get; } =
    [
        new("ember", new("theme_ember", 0xFFB74D, 0xFF8A65, 0xD84343, Tile(Grow(Polygon(new(0, -3), new(2.5f, 0), new(0, 3), new(-2.5f, 0)), 0.3f), 13, 15), 0.2f, 0xFFF3E0), 0xFFE0B2),
        new("grove", new("theme_grove", 0xB9F6CA, 0x81C784, 0x2E7D32, Rotate(Tile(Intersect(Circle(2, 0, 4), Circle(-2, 0, 4)), 14, 12), 50, 88, 30), 0.22f, 0xF1F8E9), 0xDCEDC8),
        new("rose", new("theme_rose", 0xFCE4EC, 0xF8BBD0, 0xCE93D8, Tile(Circle(0, 0, 1.8f), 10, 10), 0.4f, 0xFFFFFF), 0xF8BBD0),
        new("arctic", new("theme_arctic", 0xE3F2FD, 0xB3E5FC, 0x4FC3F7, Tile(Union(RoundedBox(0, 0, 3.2f, 0.5f, 0.5f), RoundedBox(0, 0, 0.5f, 3.2f, 0.5f)), 12, 12), 0.45f, 0xFFFFFF), 0xE1F5FE),
    ];

    public static string BackSprite(CardBackDesign d) => "back_" + d.Name;

    /// <summary>
    /// Must match the name `BackgroundArt.Draw` gives the texture: ember yields "bg_theme_ember",
    /// not "bg_ember".
    /// </summary>
    public static string ThemeSprite(TableThemeDesign d) => "bg_" + d.Background.Name;

    public static Texture2D Back(CardBackDesign d)
    {
        var r = new Raster(CardArt.Size, CardArt.Size);
        r.Shadow(Translate(CardBody, 0, 1.5f), Color.Black.WithAlpha(0.35f), 2.5f);
        r.Fill(CardBody, Paints.Vertical(4, 96, Paints.Hex(d.Top), Paints.Hex(d.Bottom)));
        // A tiled motif has no bounds, so the intersection confines it: it stops 38.5 from the
        // centre, just short of the trim, which covers 38.7 to 40.3.
        r.Fill(Intersect(Grow(CardBody, -7), d.Motif), Color.White.WithAlpha(0.14f));
        r.Fill(Outline(Grow(CardBody, -6), 1.6f), Paints.Hex(d.Trim, 0.9f));
        r.Fill(Circle(50, 50, 23), Paints.Hex(d.Bottom, 0.6f));
        r.Shadow(d.Emblem, Color.Black.WithAlpha(0.3f), 1.5f, 0, 1.5f);
        r.Fill(d.Emblem, Paints.Vertical(30, 70, Paints.Hex(d.EmblemTop), Paints.Hex(d.EmblemBottom)));
        // Painted last because the band straddles the edge, 1.1 units either way, and covers the
        // rim of the fill.
        r.Fill(Outline(CardBody, 2.2f), Paints.Hex(d.Bottom).WithAlpha(1f));
        return r.ToTexture(BackSprite(d));
    }

    /// <summary>A theme's small swatch for the shop: a rounded tile of its background with three empty slots.</summary>
    public static Texture2D ThemeSwatch(TableThemeDesign d)
    {
        var r = new Raster(CardArt.Size, CardArt.Size);
        var tile = RoundedBox(50, 50, 45.5f, 45.5f, 13);
        var b = d.Background;
        r.Shadow(Translate(tile, 0, 1.5f), Color.Black.WithAlpha(0.3f), 2.5f);
        r.Fill(tile, Paints.Vertical(4, 96, Paints.Hex(b.Top), Paints.Hex(b.Middle), Paints.Hex(b.Bottom)));
        r.Fill(Intersect(Grow(tile, -3), b.Motif), Color.White.WithAlpha(b.MotifAlpha));
        // Radius plus blur reaches 22 units, so the glow stays inside the tile without clipping.
        r.Shadow(Circle(28, 30, 14), Paints.Hex(b.Glow, 0.4f), 8);
        for (var i = 0; i < 3; i++)
        {
            // Centres fall at 26, 50 and 74; slots 18 wide leave gaps of 6.
            r.Fill(RoundedBox(26 + (i * 24), 76, 9, 11, 3), Paints.Hex(d.Slot, 0.75f));
        }

        r.Fill(Outline(tile, 2f), Color.White.WithAlpha(0.8f));
        return r.ToTexture("swatch_" + d.Name);
    }
}
