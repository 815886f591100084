/*
 * Paints the interface pictures from signed-distance shapes instead of loading image files. A
 * public method creates its own Raster, lays shadows and fills on it from back to front, and hands
 * back a named texture, so the order of the Shadow and Fill calls decides what covers what. The
 * methods share no state; the plain icons pass their finished silhouette to DrawIcon, which gives
 * them one common shadow, dark rim and gradient. Coordinates are canvas units rather than pixels:
 * square pictures are laid out around a centre of 50, 50 whatever their pixel size, while buttons,
 * panels and ribbons use the caller's width and height as units.
 */
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Rendering;
using static MatchStack.Content.Art.Shapes;

namespace MatchStack.Content.Art;

/// <summary>Interface pictures: buttons, panels, icons, the hint hand, badges, the combo frame and particle sprites.</summary>
public static class UiArt
{
    /// <summary>A glossy button drawn at its own aspect (canvas units), so its rounded ends never stretch.</summary>
    public static Texture2D Button(string name, float w, float h, Color c)
    {
        // One pixel covers two canvas units, and the third argument makes the canvas w units wide.
        // A 400 by 120 button becomes a 200 by 60 raster that is still drawn in 400 by 120
        // coordinates. The casts truncate, so an odd size loses half a pixel.
        var r = new Raster((int)(w / 2), (int)(h / 2), w);
        var hw = (w / 2) - 6;
        var hh = (h / 2) - 8;
        // A corner radius equal to the half height turns the box into a pill.
        var rad = hh;
        r.Shadow(RoundedBox(w / 2, (h / 2) + 5, hw, hh, rad), Color.Black.WithAlpha(0.3f), 5);
        // The darker copy ends at h - 4 and the face drawn over it ends at h - 10, so 6 units stay
        // visible below as the button's thick lower edge.
        r.Fill(RoundedBox(w / 2, (h / 2) + 4, hw, hh, rad), Paints.Darker(c, 0.62f));
        var body = RoundedBox(w / 2, (h / 2) - 1, hw, hh - 1, rad);
        r.Fill(body, Paints.Vertical(6, h - 10, Paints.Lighter(c, 0.25f), Paints.Darker(c, 0.9f)));
        // Intersecting with the face shrunk by 5 keeps the gloss off the rim, even where the
        // highlight box is wider than the rounded end.
        r.Fill(Intersect(Grow(body, -5), RoundedBox(w / 2, h * 0.3f, hw - 14, h * 0.16f, h * 0.16f)), Color.White.WithAlpha(0.3f));
        r.Fill(Outline(body, 2.5f), Paints.Darker(c, 0.55f));
        return r.ToTexture(name);
    }

    /// <summary>A round button face; an icon is laid over it as its own image.</summary>
    public static Texture2D RoundButton(string name, Color c)
    {
        // No canvas width is given, so the coordinates below follow the 100-unit layout: the face
        // spans 5 to 93 and its darker copy 8 to 96, leaving a 3-unit lip at the bottom.
        var r = new Raster(128, 128);
        r.Shadow(Circle(50, 53, 44), Color.Black.WithAlpha(0.3f), 3);
        r.Fill(Circle(50, 52, 44), Paints.Darker(c, 0.6f));
        var body = Circle(50, 49, 44);
        r.Fill(body, Paints.Vertical(6, 92, Paints.Lighter(c, 0.25f), Paints.Darker(c, 0.88f)));
        r.Fill(Intersect(Grow(body, -5), Ellipse(50, 28, 30, 14)), Color.White.WithAlpha(0.28f));
        r.Fill(Outline(body, 2.5f), Paints.Darker(c, 0.5f));
        return r.ToTexture(name);
    }

    /// <summary>A cream panel with a soft shadow and a warm rim, drawn at its own aspect.</summary>
    public static Texture2D Panel(string name, float w, float h)
    {
        var r = new Raster((int)(w / 2), (int)(h / 2), w);
        // The 14-unit inset leaves room on the canvas for the shadow, which is shifted 8 down and
        // blurred by 12.
        var body = RoundedBox(w / 2, h / 2, (w / 2) - 14, (h / 2) - 14, 44);
        r.Shadow(Translate(body, 0, 8), Color.Black.WithAlpha(0.35f), 12);
        r.Fill(body, Paints.Vertical(14, h - 14, Paints.Hex(0xFFFDF6), Paints.Hex(0xF7EBD3)));
        // The shape is shrunk by 3, half the stroke width, so the 6-unit rim lies inside the
        // panel's edge instead of straddling it.
        r.Fill(Outline(Grow(body, -3), 6), Paints.Hex(0xE3C98F));
        r.Fill(Outline(Grow(body, -12), 2), Color.White.WithAlpha(0.8f));
        return r.ToTexture(name);
    }

    /// <summary>A ribbon banner with folded tails for screen titles.</summary>
    public static Texture2D Ribbon(string name, float w, float h, Color c)
    {
        var r = new Raster((int)(w / 2), (int)(h / 2), w);
        var dark = Paints.Darker(c, 0.6f);
        // The fifth point is the notch: it sits at 0.61h, halfway between the tail's top at 0.3h
        // and bottom at 0.92h, and cuts in from the outer end.
        var tailL = Polygon(new(6, h * 0.3f), new(w * 0.16f, h * 0.3f), new(w * 0.16f, h * 0.92f), new(6, h * 0.92f), new(w * 0.07f, h * 0.61f));
        var tailR = Polygon(new(w - 6, h * 0.3f), new(w * 0.84f, h * 0.3f), new(w * 0.84f, h * 0.92f), new(w - 6, h * 0.92f), new(w * 0.93f, h * 0.61f));
        r.Shadow(Union(tailL, tailR), Color.Black.WithAlpha(0.25f), 4, 0, 4);
        r.Fill(Union(tailL, tailR), dark);
        // The band begins at 0.12w while the left tail reaches in to 0.16w, so the inner ends of
        // the tails are hidden beneath it. It must be painted after the tails, which also lets its
        // shadow fall on them.
        var band = RoundedBox(w / 2, h * 0.45f, w * 0.38f, h * 0.36f, 12);
        r.Shadow(band, Color.Black.WithAlpha(0.3f), 5, 0, 5);
        r.Fill(band, Paints.Vertical(h * 0.1f, h * 0.8f, Paints.Lighter(c, 0.2f), Paints.Darker(c, 0.85f)));
        r.Fill(Outline(band, 3), Paints.Darker(c, 0.5f));
        r.Fill(Intersect(band, RoundedBox(w / 2, h * 0.22f, w * 0.36f, h * 0.08f, 6)), Color.White.WithAlpha(0.22f));
        return r.ToTexture(name);
    }

    /// <summary>
    /// Stacks a dark disc, a gold disc 3 units higher, an inner ring and a star. The offset between
    /// the discs shows as the coin's thickness, and the gloss is clipped to radius 40 so it stays
    /// inside the 42-unit edge.
    /// </summary>
    public static Texture2D Coin()
    {
        var r = new Raster(128, 128);
        r.Shadow(Circle(50, 53, 42), Color.Black.WithAlpha(0.3f), 3);
        r.Fill(Circle(50, 52, 42), Paints.Hex(0xC77800));
        r.Fill(Circle(50, 49, 42), Paints.Vertical(8, 90, Paints.Hex(0xFFE98A), Paints.Hex(0xF5A800)));
        r.Fill(Outline(Circle(50, 49, 32), 3), Paints.Hex(0xD98E00));
        r.Fill(Grow(Star(50, 50, 20, 9, 5), 1.5f), Paints.Vertical(30, 70, Paints.Hex(0xFFF6C8), Paints.Hex(0xFFC107)));
        r.Fill(Outline(Grow(Star(50, 50, 20, 9, 5), 1.5f), 2), Paints.Hex(0xC77800));
        r.Fill(Intersect(Circle(50, 49, 40), Ellipse(38, 26, 18, 9)), Color.White.WithAlpha(0.4f));
        return r.ToTexture("icon_coin");
    }

    public static Texture2D Gear()
    {
        var r = new Raster(128, 128);
        // The hub reaches up to y = 23 and the unrotated tooth spans 8 to 28, so they overlap by 5
        // units and merge without a gap.
        var teeth = new List<Sdf> { Circle(50, 50, 27) };
        for (var i = 0; i < 8; i++)
        {
            // One tooth at twelve o'clock is turned about the centre in 45 degree steps; eight of
            // them close the circle, so the count and the angle must change together.
            teeth.Add(Rotate(RoundedBox(50, 18, 8, 10, 3), 50, 50, i * 45f));
        }

        // The hole is cut after the union, so neither hub nor teeth can fill it again.
        var gear = Subtract(Union(teeth.ToArray()), Circle(50, 50, 11));
        DrawIcon(r, gear);
        return r.ToTexture("icon_settings");
    }

    public static Texture2D BackArrow()
    {
        var r = new Raster(128, 128);
        // The shaft starts at x = 36, well inside the head, whose base is at 46 before growing, so
        // the two join as one silhouette.
        var arrow = Union(Grow(Polygon(new(18, 50), new(46, 24), new(46, 76)), 3), RoundedBox(58, 50, 22, 9, 4));
        DrawIcon(r, arrow);
        return r.ToTexture("icon_back");
    }

    public static Texture2D Close()
    {
        var r = new Raster(128, 128);
        DrawIcon(r, Union(Capsule(28, 28, 72, 72, 9), Capsule(72, 28, 28, 72, 9)));
        return r.ToTexture("icon_close");
    }

    public static Texture2D Retry()
    {
        var r = new Raster(128, 128);
        // A wedge from the ring's centre towards the upper right opens the gap. Its first edge
        // crosses the ring's middle near (62, 30), which is where the arrowhead is placed to cover
        // the cut end.
        var arc = Subtract(Outline(Circle(50, 52, 25), 11), Polygon(new(50, 52), new(72, 10), new(100, 10), new(100, 40)));
        var head = Grow(Polygon(new(60, 14), new(84, 26), new(64, 44)), 2);
        DrawIcon(r, Union(arc, head));
        return r.ToTexture("icon_retry");
    }

    /// <summary>A padlock: a level on the map that is not open yet.</summary>
    public static Texture2D Lock()
    {
        var r = new Raster(128, 128);
        // The box has its top at y = 40, the ring's centre, so only the upper half of the ring
        // survives.
        var shackle = Subtract(Outline(Circle(50, 40, 16), 8), RoundedBox(50, 62, 30, 22, 0));
        // The legs stand at x = 34 and 66, the ring's centre line, with radius 4 to match the
        // 8-unit stroke. They end at y = 52, inside the body that starts at 44.
        var legs = Union(Capsule(34, 40, 34, 52, 4), Capsule(66, 40, 66, 52, 4));
        // The keyhole is a real hole. DrawIcon's dark backing grows 3.5 units into it, which
        // closes the slot of radius 2.5 and nearly closes the round part, so it reads as dark.
        var body = Subtract(RoundedBox(50, 64, 26, 20, 6), Union(Circle(50, 60, 5), Capsule(50, 60, 50, 72, 2.5f)));
        DrawIcon(r, Union(shackle, legs, body), Paints.Hex(0xFFD54F));
        return r.ToTexture("icon_lock");
    }

    public static Texture2D Speaker(bool on)
    {
        var r = new Raster(128, 128);
        var speaker = Grow(Polygon(new(16, 38), new(32, 38), new(52, 20), new(52, 80), new(32, 62), new(16, 62)), 3);
        // When on, boxes starting at x = 62 keep just the right-hand part of two rings, giving
        // sound waves; when off, two crossed capsules take their place.
        Sdf extra = on
            ? Union(Intersect(Outline(Circle(52, 50, 16), 7), RoundedBox(80, 50, 18, 40, 0)), Intersect(Outline(Circle(52, 50, 31), 7), RoundedBox(84, 50, 22, 44, 0)))
            : Union(Capsule(64, 36, 86, 64, 5.5f), Capsule(86, 36, 64, 64, 5.5f));
        // Null selects DrawIcon's default tint, so only the off state is coloured.
        DrawIcon(r, Union(speaker, extra), on ? null : Paints.Hex(0xFF8A80));
        return r.ToTexture(on ? "icon_sound_on" : "icon_sound_off");
    }

    public static Texture2D Vibration(bool on)
    {
        var r = new Raster(128, 128);
        var phone = Subtract(RoundedBox(50, 50, 16, 30, 6), RoundedBox(50, 47, 10, 20, 2));
        // The outer bars reach x = 5 and 95. With DrawIcon's 3.5-unit backing they come to 1.5 and
        // 98.5, so there is hardly room to move them outwards.
        Sdf waves = Union(Capsule(20, 34, 20, 66, 4), Capsule(80, 34, 80, 66, 4), Capsule(9, 42, 9, 58, 4), Capsule(91, 42, 91, 58, 4));
        var shape = on ? Union(phone, waves) : Union(phone, Capsule(18, 84, 82, 16, 5.5f));
        DrawIcon(r, shape, on ? null : Paints.Hex(0xFF8A80));
        return r.ToTexture(on ? "icon_haptics_on" : "icon_haptics_off");
    }

    public static Texture2D StarIcon(bool lit)
    {
        var r = new Raster(160, 160);
        // Both states share this geometry and differ in colours and texture name, so one can
        // replace the other in place without a shift.
        var star = Grow(Star(50, 53, 42, 19, 5), 4);
        r.Shadow(star, Color.Black.WithAlpha(0.3f), 3, 0, 3);
        r.Fill(star, lit ? Paints.Vertical(10, 95, Paints.Hex(0xFFF59D), Paints.Hex(0xFFA000)) : Paints.Vertical(10, 95, Paints.Hex(0xCFD3E0), Paints.Hex(0x9AA0B5)));
        r.Fill(Outline(star, 3), lit ? Paints.Hex(0xC66900) : Paints.Hex(0x6B7186));
        r.Fill(Intersect(Grow(star, -5), Ellipse(42, 34, 20, 10)), Color.White.WithAlpha(0.4f));
        return r.ToTexture(lit ? "icon_star" : "icon_star_empty");
    }

    public static Texture2D Check()
    {
        var r = new Raster(128, 128);
        // The two strokes share the point (42, 72), where their round ends form the corner of the
        // tick.
        DrawIcon(r, Union(Capsule(22, 52, 42, 72, 8), Capsule(42, 72, 78, 30, 8)), Paints.Hex(0x9CF29F));
        return r.ToTexture("icon_check");
    }

    /// <summary>The hint's pointing hand; the fingertip sits at the top centre of the picture.</summary>
    public static Texture2D Hand()
    {
        var r = new Raster(160, 160);
        // The fingertip's highest point is at x = 44, y = 5.5 on the 100-unit canvas; moving this
        // capsule moves the spot the hand points at.
        var finger = Capsule(44, 14, 44, 54, 8.5f);
        var palm = RoundedBox(55, 68, 21, 19, 10);
        var thumb = Capsule(37, 66, 26, 52, 7);
        var knuckles = Union(Capsule(60, 50, 60, 58, 7.5f), Capsule(73, 54, 73, 62, 6.5f));
        var hand = SmoothUnion(Union(finger, palm, thumb), knuckles, 2);
        var cuff = RoundedBox(58, 90, 18, 6, 3);
        r.Shadow(Union(hand, cuff), Color.Black.WithAlpha(0.35f), 3, 2, 3);
        // Painted before the hand, whose palm reaches y = 87 and so overlaps the cuff's top edge
        // at 84.
        r.Fill(cuff, Paints.Hex(0x5C6BC0));
        r.Fill(hand, Paints.Vertical(6, 90, Color.White, Paints.Hex(0xF1E4D8)));
        r.Fill(Outline(hand, 3), Paints.Hex(0x3B3355));
        // Short creases at x = 54 and 67, close to where neighbouring fingers meet.
        r.Fill(Union(Capsule(54, 62, 54, 60, 0.8f), Capsule(67, 64, 67, 62, 0.8f)), Paints.Hex(0x3B3355).WithAlpha(0.5f));
        return r.ToTexture("hint_hand");
    }

    /// <summary>A reward badge: a sunburst behind a round medal; the caption is a label drawn over it.</summary>
    public static Texture2D Badge(string name, Color c, Color ray)
    {
        var r = new Raster(320, 320);
        // Sixteen rays reach 49 units from the centre, just inside the canvas edge. Their valleys,
        // at about 37, stay outside the medal's radius of 33, so a band of ray colour surrounds
        // the medal.
        r.Fill(Grow(Star(50, 50, 48, 36, 16), 1), Paints.Radial(50, 50, 48, ray, ray.WithAlpha(0.35f)));
        var medal = Circle(50, 50, 33);
        r.Shadow(medal, Color.Black.WithAlpha(0.35f), 3, 0, 3);
        r.Fill(medal, Paints.Vertical(17, 83, Paints.Lighter(c, 0.3f), Paints.Darker(c, 0.8f)));
        r.Fill(Outline(Grow(medal, -4), 2), Color.White.WithAlpha(0.6f));
        r.Fill(Outline(medal, 2.5f), Paints.Darker(c, 0.5f));
        r.Fill(Intersect(medal, Ellipse(50, 30, 26, 12)), Color.White.WithAlpha(0.25f));
        return r.ToTexture(name);
    }

    /// <summary>One side of the combo frame: a tall glowing bar that fills from the bottom.</summary>
    public static Texture2D ComboBar()
    {
        // Ten units across 48 pixels is 4.8 pixels per unit, so the 768 pixels of height make 160
        // units. The bar and its gradient therefore run from 2 to 158.
        var r = new Raster(48, 768, 10);
        var bar = RoundedBox(5, 80, 3.2f, 78, 3.2f);
        r.Shadow(bar, Paints.Hex(0xFFB74D, 0.7f), 1.6f);
        r.Fill(bar, Paints.Vertical(2, 158, Paints.Hex(0xFF4081), Paints.Hex(0xFFAB40), Paints.Hex(0xFFEE58)));
        r.Fill(RoundedBox(4.2f, 80, 1, 76, 1), Color.White.WithAlpha(0.45f));
        return r.ToTexture("combo_bar");
    }

    public static Texture2D BarFill()
    {
        // At 2.56 pixels per unit the canvas is 12.5 units high, hence the centre at 6.25.
        var r = new Raster(256, 32, 100);
        r.Fill(RoundedBox(50, 6.25f, 49.5f, 5.75f, 5.75f), Paints.Vertical(0.5f, 12, Paints.Hex(0x9CFF8A), Paints.Hex(0x2EBD59)));
        r.Fill(RoundedBox(50, 3.6f, 47, 1.4f, 1.4f), Color.White.WithAlpha(0.4f));
        return r.ToTexture("bar_fill");
    }

    /// <summary>Particle sprites: a soft dot, a sparkle, a confetti chip and a shock ring.</summary>
    public static Texture2D SoftDot()
    {
        var r = new Raster(64, 64);
        // With no Fill after it, the blurred shadow is itself the picture, which gives the dot its
        // soft falloff.
        r.Shadow(Circle(50, 50, 24), Color.White, 22);
        return r.ToTexture("fx_dot");
    }

    public static Texture2D SparkleSprite()
    {
        var r = new Raster(64, 64);
        r.Shadow(Circle(50, 50, 10), Color.White.WithAlpha(0.6f), 14);
        r.Fill(CardArt.Sparkle(50, 50, 46), Color.White);
        return r.ToTexture("fx_sparkle");
    }

    public static Texture2D Confetti()
    {
        var r = new Raster(32, 32);
        r.Fill(RoundedBox(50, 50, 40, 26, 8), Color.White);
        return r.ToTexture("fx_confetti");
    }

    public static Texture2D ShockRing()
    {
        var r = new Raster(128, 128);
        // The ring too is made from a shadow alone, so both its inner and outer edges are soft.
        r.Shadow(Outline(Circle(50, 50, 38), 6), Color.White, 4);
        return r.ToTexture("fx_ring");
    }

    /// <summary>
    /// Finishes a silhouette in three layers: shadow, dark copy grown by 3.5, then a gradient from
    /// white at y = 15 to the tint at y = 85. A null tint means pale blue. The backing also grows
    /// into holes, so a hole narrower than 7 units turns solid dark, and shapes need at least 3.5
    /// units of margin to keep their rim.
    /// </summary>
    private static void DrawIcon(Raster r, Sdf shape, Color? tint = null)
    {
        r.Shadow(shape, Color.Black.WithAlpha(0.35f), 2.5f, 0, 3);
        r.Fill(Grow(shape, 3.5f), Paints.Hex(0x2B2450));
        r.Fill(shape, Paints.Vertical(15, 85, Color.White, tint ?? Paints.Hex(0xE3E8FF)));
    }
}
