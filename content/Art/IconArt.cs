using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Rendering;
using static MatchStack.Content.Art.Shapes;

namespace MatchStack.Content.Art;

/// <summary>
/// The game's icon: a fan of three cards, a card back behind, a heart and a joker star in front, drawn with the
/// same shapes and colours as the cards in play so the icon reads as this game even at 16 pixels.
/// </summary>
public static class IconArt
{
    /// <summary>Sizes the icon is drawn at for a window and for the desktop's launcher.</summary>
    public const int WindowSize = 64;

    public const int LauncherSize = 256;

    public static Texture2D Draw(int size)
    {
        var r = new Raster(size, size);
        var card = RoundedBox(50, 50, 21, 28, 6);

        // The back, turned left.
        var back = Rotate(Translate(card, -11, 2), 50, 84, -14);
        r.Shadow(Translate(back, 0, 1.5f), Color.Black.WithAlpha(0.35f), 2.5f);
        r.Fill(back, Paints.Vertical(20, 90, Paints.Hex(0x7C4DFF), Paints.Hex(0x4527A0)));
        r.Fill(Outline(Grow(back, -3.5f), 1.4f), Paints.Hex(0xFFD54F, 0.9f));
        r.Fill(Outline(back, 1.8f), Paints.Hex(0x2A1773));

        // The heart card, turned right.
        var heartCard = Rotate(Translate(card, 11, 2), 50, 84, 14);
        DrawFace(r, heartCard, Paints.Hex(0xFFFBF0), Paints.Hex(0xE2CC9E));
        var heart = FaceDesigns.All.First(f => f.Name == "heart");
        var heartSymbol = Rotate(Shrink(heart.Symbol, 71, 36, 0.3f), 50, 84, 14);
        r.Fill(heartSymbol, Paints.Vertical(30, 70, Paints.Lighter(Paints.Hex(heart.Rgb), 0.25f), Paints.Darker(Paints.Hex(heart.Rgb), 0.85f)));
        r.Fill(Outline(heartSymbol, 1.6f), Paints.Darker(Paints.Hex(heart.Rgb), 0.6f));

        // The joker, upright in front.
        DrawFace(r, card, Paints.Hex(0xFFF7FE), Paints.Hex(0xC9B2F0));
        var star = Star(50, 51, 15, 6.5f, 5);
        r.Fill(Grow(star, 1.5f), Color.White);
        r.Fill(star, Paints.Rainbow(50, 51));
        r.Fill(Outline(star, 1.6f), Paints.Hex(0x6A3FA0));
        return r.ToTexture("icon");
    }

    private static void DrawFace(Raster r, Sdf body, Color paper, Color border)
    {
        r.Shadow(Translate(body, 0, 1.5f), Color.Black.WithAlpha(0.35f), 2.5f);
        r.Fill(body, paper);
        r.Fill(Outline(Grow(body, -1f), 2f), border);
    }

    /// <summary>A face symbol (drawn for a whole card around 50, 50) scaled down and moved to centre on (cx, cy).</summary>
    private static Sdf Shrink(Sdf symbol, float cx, float cy, float scale)
    {
        var b = symbol.Bounds;
        var bounds = new ShapeBounds(cx + ((b.X0 - 50) * scale), cy + ((b.Y0 - 50) * scale), cx + ((b.X1 - 50) * scale), cy + ((b.Y1 - 50) * scale));
        return new Sdf((x, y) => symbol.Distance(50 + ((x - cx) / scale), 50 + ((y - cy) / scale)) * scale, bounds, symbol.IsDistance);
    }
}
