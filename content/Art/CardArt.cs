/*
 * Paints the card-sized pictures and the open chest by stacking fills and blurred shadows of Sdf
 * shapes on a Raster, so the order of the calls is the order of the layers. Shapes are placed in
 * design units with the middle at 50, whatever the pixel size, which lets the 192 and 256 pixel
 * pictures share the same drawing helpers. Each public method works on a Raster of its own and
 * returns a texture whose name GameArt uses as the lookup key. GameArt runs these methods on
 * parallel workers; the state they share is the read-only CardBody.
 */
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Rendering;
using static MatchStack.Content.Art.Shapes;

namespace MatchStack.Content.Art;

/// <summary>Card pictures: the cream card with its symbol, the joker, the locked veil, the back and the chest.</summary>
public static class CardArt
{
    /// <summary>Texture size of a card; cards show about 140 canvas units wide, this stays crisp up to 1.4x.</summary>
    public const int Size = 192;

    /// <summary>
    /// Reaches 45.5 either way from the middle, from 4.5 to 95.5, and leaves a margin for shadows
    /// to fade in. Card, veil, flash, back and slot are all built from it, so they line up when
    /// laid over each other.
    /// </summary>
    private static readonly Sdf CardBody = RoundedBox(50, 50, 45.5f, 45.5f, 13);

    /// <summary>
    /// The design's name becomes part of the texture name, under which GameArt finds the sprite for
    /// the face's material, so two faces must not share a name.
    /// </summary>
    public static Texture2D Face(FaceDesign face)
    {
        var r = new Raster(Size, Size);
        DrawCard(r, Paints.Hex(0xFFFBF0), Paints.Hex(0xF6EAD0), Paints.Hex(0xE2CC9E));
        DrawSymbol(r, face.Symbol, Paints.Hex(face.Rgb));
        // Details go on last, over the symbol's rim and gloss, and receive the plain face colour,
        // not the shaded one.
        face.Details?.Invoke(r, Paints.Hex(face.Rgb));
        return r.ToTexture("face_" + face.Name);
    }

    /// <summary>
    /// GameArt looks up "face_joker" by that exact name for the joker's material, so the texture
    /// name has to stay in step with it.
    /// </summary>
    public static Texture2D Joker()
    {
        var r = new Raster(Size, Size);
        DrawCard(r, Paints.Hex(0xFFF7FE), Paints.Hex(0xEDE3FF), Paints.Hex(0xC9B2F0));
        var star = Grow(Star(50, 52, 31, 14, 5), 3);
        r.Shadow(star, Paints.Hex(0x4A2C7A, 0.35f), 2.5f, 0, 2.5f);
        // This larger white star must come before the rainbow one, which then hides all but a 2.2
        // wide white edge around it.
        r.Fill(Grow(star, 2.2f), Color.White);
        r.Fill(star, Paints.Rainbow(50, 52));
        r.Fill(Intersect(star, Circle(50, 52, 9)), Color.White.WithAlpha(0.55f));
        r.Fill(Outline(star, 1.8f), Paints.Hex(0x6A3FA0));
        r.Fill(Intersect(Grow(star, -3), Ellipse(43, 36, 12, 6)), Color.White.WithAlpha(0.4f));
        foreach (var (x, y, s) in new[] { (20f, 22f, 5f), (80f, 24f, 4f), (78f, 78f, 5.5f), (22f, 76f, 3.5f) })
        {
            // The last four numbers box in the sparkle, which reaches exactly s from its centre; a
            // different shape here needs a matching box.
            r.Fill(Sparkle(x, y, s), Paints.Hex(0xFFC93C), x - s, y - s, x + s, y + s);
        }

        return r.ToTexture("face_joker");
    }

    /// <summary>
    /// The flash of a popping or fusing card: the card's own rounded shape, brightest in the middle, its edge
    /// fading out softly just past the card's outline.
    /// </summary>
    public static Texture2D Flash()
    {
        var r = new Raster(Size, Size);
        // The nearly full-size shape with the short blur carries the card's outline; the next, 9
        // further in with a wide blur, adds to it in the middle.
        r.Shadow(Grow(CardBody, -0.5f), Color.White.WithAlpha(0.45f), 4.5f);
        r.Shadow(Grow(CardBody, -9f), Color.White.WithAlpha(0.4f), 12f);
        return r.ToTexture("fx_card_flash");
    }

    /// <summary>Laid over a covered card: a dusky veil and a small padlock in the corner.</summary>
    public static Texture2D LockVeil()
    {
        var r = new Raster(Size, Size);
        r.Fill(CardBody, Paints.Hex(0x1E1838, 0.5f));
        // The box removes the ring below y 72 (78 - 6), leaving an arch. The lock body starts at
        // 69.5, so painting it after the shackle hides the cut ends.
        var shackle = Subtract(Outline(Circle(76, 70, 7), 3.6f), RoundedBox(76, 78, 12, 6, 0));
        var body = RoundedBox(76, 78, 10.5f, 8.5f, 2.5f);
        r.Shadow(Union(shackle, body), Color.Black.WithAlpha(0.4f), 1.5f, 0, 1.5f);
        r.Fill(shackle, Paints.Hex(0xCFD8DC));
        r.Fill(body, Paints.Vertical(70, 87, Paints.Hex(0xFFE082), Paints.Hex(0xF9A825)));
        r.Fill(Outline(body, 1.2f), Paints.Hex(0x8D6E1A));
        r.Fill(Union(Circle(76, 76.5f, 2.2f), Capsule(76, 77, 76, 81, 1f)), Paints.Hex(0x5D4037));
        return r.ToTexture("lock_veil");
    }

    /// <summary>
    /// Paints from the outside in: body, lattice, gold line, dark disc, star. The disc of radius 22
    /// mutes the lattice behind the star, which reaches 19 (17 grown by 2).
    /// </summary>
    public static Texture2D Back()
    {
        var r = new Raster(Size, Size);
        r.Shadow(Translate(CardBody, 0, 1.5f), Color.Black.WithAlpha(0.35f), 2.5f);
        r.Fill(CardBody, Paints.Vertical(4, 96, Paints.Hex(0x7C4DFF), Paints.Hex(0x4527A0)));
        // Diamonds reaching 6 from their centre in cells of 12 meet at their tips and form the
        // lattice. It is clipped 7 inside the card, just within the gold line, which is centred 6
        // inside and 1.6 wide.
        var lattice = Intersect(Grow(CardBody, -7), Tile(Grow(Polygon(new(0, -6), new(6, 0), new(0, 6), new(-6, 0)), 0.3f), 12, 12));
        r.Fill(lattice, Color.White.WithAlpha(0.12f));
        r.Fill(Outline(Grow(CardBody, -6), 1.6f), Paints.Hex(0xFFD54F, 0.9f));
        var star = Grow(Star(50, 50, 17, 7.5f, 5), 2);
        r.Fill(Circle(50, 50, 22), Paints.Hex(0x311B92, 0.55f));
        r.Fill(star, Paints.Vertical(33, 67, Paints.Hex(0xFFF59D), Paints.Hex(0xFFB300)));
        r.Fill(Outline(CardBody, 2.2f), Paints.Hex(0x2A1773));
        return r.ToTexture("card_back");
    }

    /// <summary>An empty slot of the hand: a faint frame where a card will land.</summary>
    public static Texture2D SlotPlaceholder()
    {
        var r = new Raster(Size, Size);
        r.Fill(CardBody, Color.White.WithAlpha(0.14f));
        r.Fill(Outline(Grow(CardBody, -1.5f), 2.5f), Color.White.WithAlpha(0.45f));
        // Both bars of the plus are joined before filling; two separate translucent fills would
        // leave a brighter square where they cross.
        r.Fill(Union(RoundedBox(50, 50, 2.2f, 10, 2), RoundedBox(50, 50, 10, 2.2f, 2)), Color.White.WithAlpha(0.35f));
        return r.ToTexture("slot_placeholder");
    }

    /// <summary>The chest while it waits under the cards: a card with a closed chest on it.</summary>
    public static Texture2D ChestCard()
    {
        var r = new Raster(Size, Size);
        DrawCard(r, Paints.Hex(0xFFF4D6), Paints.Hex(0xFFE0A3), Paints.Hex(0xE0A940));
        DrawChest(r, open: false, 50, 54, 0.82f);
        return r.ToTexture("chest_card");
    }

    /// <summary>
    /// The open chest has no card behind it. Glow and rays are centred on (50, 46), and the chest
    /// is drawn last so that it covers the point where the rays meet.
    /// </summary>
    public static Texture2D ChestOpen()
    {
        var r = new Raster(256, 256);
        r.Shadow(Circle(50, 46, 30), Paints.Hex(0xFFF59D, 0.9f), 14);
        foreach (var a in new[] { 0f, 45f, 90f, 135f, 180f, 225f, 270f, 315f })
        {
            // A wedge with its tip at the centre and its 8 wide end at y 6, turned in steps of 45
            // degrees to give eight even rays.
            r.Fill(Rotate(Polygon(new(50, 46), new(46, 6), new(54, 6)), 50, 46, a), Paints.Hex(0xFFE57F, 0.55f));
        }

        DrawChest(r, open: true, 50, 58, 1f);
        return r.ToTexture("chest_open");
    }

    /// <summary>
    /// Common base of the faces, the joker and the chest card; it must run before anything is drawn
    /// on the card, because it fills the whole body.
    /// </summary>
    internal static void DrawCard(Raster r, Color top, Color bottom, Color border)
    {
        r.Shadow(Translate(CardBody, 0, 1.5f), Color.Black.WithAlpha(0.3f), 2.5f);
        r.Fill(CardBody, Paints.Vertical(4, 96, top, bottom));
        // The edge is pulled in by half the stroke's width, 1.2 of 2.4, so the border ends at the
        // card's outline. The light line after it sits 4 inside and stays clear of the border.
        r.Fill(Outline(Grow(CardBody, -1.2f), 2.4f), border);
        r.Fill(Outline(Grow(CardBody, -4), 0.8f), Color.White.WithAlpha(0.7f));
    }

    /// <summary>A symbol with a soft drop shadow, a top-lit gradient, a darker rim and a glossy highlight.</summary>
    internal static void DrawSymbol(Raster r, Sdf symbol, Color c)
    {
        r.Shadow(symbol, Paints.Darker(c, 0.4f).WithAlpha(0.35f), 2f, 0, 2.5f);
        r.Fill(symbol, Paints.Vertical(20, 82, Paints.Lighter(c, 0.28f), Paints.Darker(c, 0.82f)));
        r.Fill(Outline(symbol, 2.2f), Paints.Darker(c, 0.58f));
        // Shrinking the symbol by 3.5 keeps the gloss off the rim. Parts thinner than 7 get none,
        // while the ring, 12 thick, keeps a band 5 wide.
        r.Fill(Intersect(Grow(symbol, -3.5f), Ellipse(42, 33, 15, 8)), Color.White.WithAlpha(0.32f));
    }

    /// <summary>
    /// Two crossed diamonds, each s long to either side and a quarter of that wide: with s = 4 the
    /// arms reach 4 and the waist 1.
    /// </summary>
    internal static Sdf Sparkle(float x, float y, float s) =>
        Union(Polygon(new(x, y - s), new(x + (s * 0.25f), y), new(x, y + s), new(x - (s * 0.25f), y)),
            Polygon(new(x - s, y), new(x, y - (s * 0.25f)), new(x + s, y), new(x, y + (s * 0.25f))));

    /// <summary>
    /// Offsets are given from the chest's centre and scaled by s through X and Y, so one set of
    /// numbers serves the small chest on the card and the large open one.
    /// </summary>
    private static void DrawChest(Raster r, bool open, float cx, float cy, float s)
    {
        float X(float dx) => cx + (dx * s);
        float Y(float dy) => cy + (dy * s);
        var wood = Paints.Vertical(Y(-20), Y(22), Paints.Hex(0xB8733C), Paints.Hex(0x7A4420));
        var gold = Paints.Vertical(Y(-24), Y(22), Paints.Hex(0xFFE082), Paints.Hex(0xE0A020));
        var body = RoundedBox(X(0), Y(8), 34 * s, 16 * s, 4 * s);
        r.Shadow(Translate(body, 0, 3 * s), Color.Black.WithAlpha(0.35f), 3 * s);
        // The lid, the dark inside and the coins come before the body, whose top edge at -8 then
        // hides the coins' lower parts, as if they lay inside.
        if (open)
        {
            var inside = RoundedBox(X(0), Y(-10), 32 * s, 6 * s, 3 * s);
            r.Fill(inside, Paints.Hex(0x3E2110));
            var lid = RoundedBox(X(0), Y(-24), 34 * s, 9 * s, 6 * s);
            r.Fill(lid, wood);
            r.Fill(Outline(lid, 1.5f * s), Paints.Hex(0x4E2A12));
            r.Fill(Union(RoundedBox(X(-20), Y(-24), 3 * s, 9 * s, 1), RoundedBox(X(20), Y(-24), 3 * s, 9 * s, 1)), gold);
            foreach (var (dx, dy) in new[] { (-18f, -11f), (-8f, -15f), (3f, -12f), (14f, -15f), (22f, -10f), (-2f, -19f), (9f, -21f) })
            {
                var coin = Ellipse(X(dx), Y(dy), 6 * s, 4.6f * s);
                r.Fill(coin, gold);
                r.Fill(Outline(coin, 1.1f * s), Paints.Hex(0xB07A10));
            }
        }

        r.Fill(body, wood);
        r.Fill(Outline(body, 1.5f * s), Paints.Hex(0x4E2A12));
        if (!open)
        {
            // A rounded box cut by a square one: the top stays round and the bottom ends flat at
            // 0. Drawn after the body, it overlaps the body's top, which starts at -8.
            var lid = Intersect(RoundedBox(X(0), Y(-10), 36 * s, 14 * s, 10 * s), RoundedBox(X(0), Y(-12), 40 * s, 12 * s, 0));
            r.Fill(lid, Paints.Vertical(Y(-24), Y(0), Paints.Hex(0xC98246), Paints.Hex(0x8E5028)));
            r.Fill(Outline(lid, 1.5f * s), Paints.Hex(0x4E2A12));
            r.Fill(RoundedBox(X(0), Y(-1), 36 * s, 2.2f * s, 1), gold);
        }

        // With the lid open the straps cover just the body, from -8 to 24; closed, they are longer
        // and run across lid and body in one piece.
        r.Fill(Union(RoundedBox(X(-20), Y(open ? 8 : -3), 3 * s, (open ? 16 : 25) * s, 1), RoundedBox(X(20), Y(open ? 8 : -3), 3 * s, (open ? 16 : 25) * s, 1)), gold);
        var plate = RoundedBox(X(0), Y(2), 7 * s, 8 * s, 2 * s);
        r.Fill(plate, gold);
        r.Fill(Outline(plate, 1.2f * s), Paints.Hex(0x9C6B10));
        r.Fill(Union(Circle(X(0), Y(0.5f), 2 * s), Capsule(X(0), Y(1), X(0), Y(5), 0.9f * s)), Paints.Hex(0x4E2A12));
    }
}
