/*
 * Draws UI images, plain slider bars and world sprites. DrawImage, DrawSlider and DrawSprite share
 * one path: project the element to a Quad in window pixels, return false if it is too faint, too
 * small or out of view, then draw around the origin, y down, between BeginLocal and EndLocal.
 * Simple shapes go to Raylib, while ellipses, radial fills and curved outlines are emitted as
 * triangles through Rlgl. Those triangle draws reserve batch space first and sit between
 * BeginTriangles and EndTriangles, which keep the texture state right for the quads that follow.
 */
using System.Numerics;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;
using Raylib_cs;
using Image = MatchStack.Engine.UI.Image;
using RlColor = Raylib_cs.Color;

namespace MatchStack.Desktop;

/// <summary>Images, sliders and world sprites: textured quads, plain shapes, partial fills and outlines.</summary>
public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Scratch list that DrawFan clears and refills on each call, so a fan allocates no new list;
    /// its contents mean nothing between calls.
    /// </summary>
    private readonly List<float> _fanAngles = new();

    private bool DrawImage(Image image, float groupAlpha)
    {
        if (image.Rect is not { } rect)
        {
            return false;
        }

        var tint = image.Color;
        var sprite = image.Sprite;
        if (image.Material is { } material)
        {
            // The material's tint multiplies the image's own colour, alpha included, while its
            // sprite replaces the image's only when it has one.
            tint *= material.Tint;
            sprite = material.Sprite ?? sprite;
        }

        var alpha = tint.A * groupAlpha;
        // An alpha of 0.002 is about half a step of an 8-bit channel (0.002 * 255 = 0.51), so
        // anything at or below it would hardly show.
        if (alpha <= 0.002f)
        {
            return false;
        }

        var q = ProjectRect(rect);
        if (q.Width < 0.25f || q.Height < 0.25f || !Visible(q, 2f))
        {
            return false;
        }

        // The tint's alpha is already part of alpha, so the colour goes in with A = 1 to keep it
        // from counting twice.
        var color = ToRl(tint with { A = 1f }, alpha);
        // Corner radius and outline width are given in the rect's units; this turns them into
        // pixels. A rect without width falls back to 1 instead of dividing by zero.
        var unitsToPixels = rect.Width > 0f ? q.Width / rect.Width : 1f;
        var radius = image.CornerRadius * unitsToPixels;
        var texture = sprite?.Texture;
        var w = q.Width;
        var h = q.Height;
        if (texture is not null && image.PreserveAspect && texture.Height > 0)
        {
            var aspect = texture.Width / (float)texture.Height;
            // Shrinks the longer side so the picture fits inside the box, still centred: a square
            // texture in a 200 × 100 box has 2 > 1, so w becomes 100. The size test above has
            // already ruled out h = 0.
            if (w / h > aspect)
            {
                w = h * aspect;
            }
            else
            {
                h = w / aspect;
            }
        }

        BeginLocal(q);
        // Only a partial radial fill needs the fan. A full one takes the other branch, where
        // LinearFill has no case for it and returns the whole box.
        if (image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f)
        {
            if (image.FillAmount > 0f)
            {
                var start = image.FillOrigin == 0 ? 0f : MathF.PI;
                // Only an untextured ellipse gets a curved rim here; textures and the other shapes
                // sweep over the box itself.
                var ellipse = texture is null && image.Shape == ImageShape.Ellipse;
                var region = texture is not null ? _textures.Get(texture) : _textures.White;
                DrawFan(w * 0.5f, h * 0.5f, ellipse, start, image.FillAmount * MathF.Tau, region, color);
            }
        }
        else
        {
            var (x0, y0, x1, y1) = LinearFill(image, w, h);
            if (x1 - x0 > 0.01f && y1 - y0 > 0.01f)
            {
                if (texture is not null && WholeOnPixels(q, w, h, x0, y0, x1, y1) &&
                    _prescaled.TryGet(texture, (int)MathF.Round(w), (int)MathF.Round(h), out var scaled))
                {
                    // A large picture drawn whole and upright on whole pixels: its copy at this size, pixel for pixel.
                    Raylib.DrawTexturePro(scaled, new Rectangle(0, 0, scaled.Width, scaled.Height), new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0f, color);
                }
                else if (texture is not null)
                {
                    DrawTexturePart(_textures.Get(texture), w, h, x0, y0, x1, y1, color);
                }
                else
                {
                    DrawShape(image.Shape, w, h, x0, y0, x1, y1, radius, color);
                }
            }
        }

        // The outline follows the whole w × h box, whatever the fill amount, and comes after the
        // fill so that it lies on top.
        if (image.OutlineWidth > 0f)
        {
            var thickness = MathF.Max(1f, image.OutlineWidth * unitsToPixels);
            DrawOutline(image.Shape, w, h, radius, thickness, ToRl(image.OutlineColor, groupAlpha * tint.A));
        }

        EndLocal();
        return true;
    }

    /// <summary>True when the whole w × h box is drawn upright with its edges on whole render pixels.</summary>
    private static bool WholeOnPixels(in Quad q, float w, float h, float x0, float y0, float x1, float y1)
    {
        static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 0.01f;
        // The exact comparisons work because LinearFill starts from the same expressions, so a
        // full box matches bit for bit. The edges are tested, not the centre: a width of 101
        // centred on 100.5 starts at 50 and passes.
        return q.AngleDegrees == 0f && !q.Mirrored && x0 == -w * 0.5f && x1 == w * 0.5f && y0 == -h * 0.5f && y1 == h * 0.5f &&
               Whole(w) && Whole(h) && Whole(q.Center.X - (w * 0.5f)) && Whole(q.Center.Y - (h * 0.5f));
    }

    /// <summary>The filled part of a w × h box centred on the origin (y down) for horizontal and vertical fills.</summary>
    private static (float X0, float Y0, float X1, float Y1) LinearFill(Image image, float w, float h)
    {
        // Each fill moves one edge and leaves the other three. With w = 200 and f = 0.25, origin 0
        // keeps -100 to -50 and the other origin keeps 50 to 100. As y points down, vertical
        // origin 0 grows upwards from the bottom edge.
        float x0 = -w * 0.5f, y0 = -h * 0.5f, x1 = w * 0.5f, y1 = h * 0.5f;
        var f = image.FillAmount;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal when image.FillOrigin == 0:
                x1 = x0 + (f * w);
                break;
            case FillMethod.Horizontal:
                x0 = x1 - (f * w);
                break;
            case FillMethod.Vertical when image.FillOrigin == 0:
                y0 = y1 - (f * h);
                break;
            case FillMethod.Vertical:
                y1 = y0 + (f * h);
                break;
        }

        return (x0, y0, x1, y1);
    }

    private static void DrawTexturePart(TextureRegion region, float w, float h, float x0, float y0, float x1, float y1, RlColor color)
    {
        // Box coordinates become fractions of the picture, so a partial fill crops it instead of
        // squeezing it: for w = 200, the span -100 to -50 reads fractions 0 to 0.25.
        var source = region.Part((x0 / w) + 0.5f, (y0 / h) + 0.5f, (x1 / w) + 0.5f, (y1 / h) + 0.5f);
        Raylib.DrawTexturePro(region.Texture, source, new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0f, color);
    }

    private void DrawShape(ImageShape shape, float w, float h, float x0, float y0, float x1, float y1, float radius, RlColor color)
    {
        // w and h are the full box, x0 to y1 its filled part. A rounded rectangle rounds the
        // filled part itself, whereas an ellipse keeps its full outline and is cut by the filled
        // part, passed on as the clip.
        var rec = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        switch (shape)
        {
            case ImageShape.RoundedRectangle when radius > 0.5f:
                Raylib.DrawRectangleRounded(rec, Roundness(radius, rec.Width, rec.Height), 0, color);
                break;
            case ImageShape.Ellipse:
                DrawFan(w * 0.5f, h * 0.5f, ellipse: true, 0f, MathF.Tau, _textures.White, color, new Vector4(x0, y0, x1, y1));
                break;
            default:
                Raylib.DrawRectangleRec(rec, color);
                break;
        }
    }

    private void DrawOutline(ImageShape shape, float w, float h, float radius, float thickness, RlColor color)
    {
        // The strokes run inwards from the box edge. BoundsOf allows an image only its rect and a
        // small margin, so a stroke reaching further out could be left behind by a partial redraw.
        var rec = new Rectangle(-w * 0.5f, -h * 0.5f, w, h);
        switch (shape)
        {
            case ImageShape.RoundedRectangle when radius > 0.5f:
                DrawRoundedRing(w, h, radius, thickness, _textures.White, color);
                break;
            case ImageShape.Ellipse:
                DrawEllipseRing(w * 0.5f, h * 0.5f, thickness, _textures.White, color);
                break;
            default:
                Raylib.DrawRectangleLinesEx(rec, thickness, color);
                break;
        }
    }

    /// <summary>
    /// The stroke inside a rounded box's edge, as one strip of triangles: Raylib's own rounded outline costs many
    /// times more and strokes outside the box.
    /// </summary>
    private static void DrawRoundedRing(float w, float h, float radius, float thickness, TextureRegion white, RlColor color)
    {
        var hw = w * 0.5f;
        var hh = h * 0.5f;
        // Radius and stroke are held to half the shorter side so the edges cannot cross the
        // centre. For 100 × 60, radius 20 and thickness 4, ri is 16 and both corner centres lie at
        // x = 30, giving an even stroke. Once the stroke is thicker than the radius, ri is 0 and
        // the inner corner is square.
        var r = MathF.Min(radius, MathF.Min(hw, hh));
        thickness = MathF.Min(thickness, MathF.Min(hw, hh));
        var ri = MathF.Max(0f, r - thickness);
        var segments = Math.Clamp((int)(r * 0.5f), 3, 16);
        var steps = 4 * (segments + 1);
        // Each of the points starts one quad of six vertices, the closing one included. Space is
        // reserved before the triangles begin, so the batch need not be flushed halfway through
        // the ring.
        Rlgl.CheckRenderBatchLimit(6 * steps);
        BeginTriangles(white.Texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // One coordinate in the middle of the white region serves all the vertices, keeping
        // sampling away from the region's edges.
        Rlgl.TexCoord2f((white.U0 + white.U1) * 0.5f, (white.V0 + white.V1) * 0.5f);
        Vector2 firstOuter = default, firstInner = default, lastOuter = default, lastInner = default;
        for (var corner = 0; corner < 4; corner++)
        {
            // Corners clockwise on screen from the top-right; each sweeps a quarter turn.
            var sx = corner is 0 or 1 ? 1f : -1f;
            var sy = corner is 1 or 2 ? 1f : -1f;
            var outerCentre = new Vector2(sx * (hw - r), sy * (hh - r));
            var innerCentre = new Vector2(sx * (hw - thickness - ri), sy * (hh - thickness - ri));
            for (var i = 0; i <= segments; i++)
            {
                // With y down, corner 0 runs from -π/2 (up) to 0 (right) and corner 1 from 0 to
                // π/2 (down). One corner ends in the direction where the next begins, so the quad
                // joining them forms the straight side.
                var a = ((corner - 1) * MathF.PI * 0.5f) + (MathF.PI * 0.5f * i / segments);
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var outer = outerCentre + (dir * r);
                var inner = innerCentre + (dir * ri);
                if (corner == 0 && i == 0)
                {
                    firstOuter = outer;
                    firstInner = inner;
                }
                else
                {
                    RingQuad(lastOuter, lastInner, outer, inner);
                }

                lastOuter = outer;
                lastInner = inner;
            }
        }

        // Joins the end of the top-left corner to the first point, which draws the top side and
        // closes the ring.
        RingQuad(lastOuter, lastInner, firstOuter, firstInner);
        EndTriangles();
    }

    private static void RingQuad(Vector2 o0, Vector2 i0, Vector2 o1, Vector2 i1)
    {
        // Two triangles sharing the diagonal from i0 to o1. The caller must have triangles open,
        // with colour and texture coordinate set.
        Rlgl.Vertex2f(o0.X, o0.Y);
        Rlgl.Vertex2f(i0.X, i0.Y);
        Rlgl.Vertex2f(o1.X, o1.Y);
        Rlgl.Vertex2f(o1.X, o1.Y);
        Rlgl.Vertex2f(i0.X, i0.Y);
        Rlgl.Vertex2f(i1.X, i1.Y);
    }

    /// <summary>Raylib's roundness: the corner radius as a fraction of half the shorter side.</summary>
    private static float Roundness(float radius, float w, float h)
    {
        var shorter = MathF.Min(w, h);
        // A radius of 10 on a 100 × 40 box gives 20 / 40 = 0.5; a box without area gives 0 rather
        // than a division by zero.
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    /// <summary>
    /// A fan from the centre of a box with half sizes hw × hh: an ellipse, or the box itself, from an angle measured
    /// clockwise from the top, over a sweep, the box mapped onto the texture region. An optional clip box keeps the
    /// vertices inside a partial fill.
    /// </summary>
    private void DrawFan(float hw, float hh, bool ellipse, float start, float sweep, TextureRegion region, RlColor color, Vector4? clip = null)
    {
        // Detail grows with size and sweep: a half size of 100 takes 60 segments for a full turn
        // and 15 for a quarter.
        var segments = Math.Clamp((int)(MathF.Max(hw, hh) * sweep / MathF.Tau * 0.6f), 12, 128);
        _fanAngles.Clear();
        for (var i = 0; i <= segments; i++)
        {
            _fanAngles.Add(start + (sweep * i / segments));
        }

        if (!ellipse)
        {
            // The box's corners must be vertices, or a partial fill cuts them off.
            var cornerAngle = MathF.Atan2(hw, hh);
            foreach (var corner in new[] { cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, MathF.Tau - cornerAngle })
            {
                // A sweep starting at the bottom can run past a full turn, so each corner is tried
                // again one turn later. From 180° to 450° on a square, the top-right corner is
                // skipped at 45° but added at 405°.
                for (var turn = corner; turn < start + sweep; turn += MathF.Tau)
                {
                    if (turn > start)
                    {
                        _fanAngles.Add(turn);
                    }
                }
            }

            // Triangles join neighbours in the list, so the added corners must be sorted into
            // place.
            _fanAngles.Sort();
        }

        Rlgl.CheckRenderBatchLimit(3 * _fanAngles.Count);
        BeginTriangles(region.Texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // The centre is clipped like the rim. If only the left quarter is filled, it moves to that
        // quarter's right edge, and triangles lying wholly beyond the edge collapse to no area.
        var centre = ClipPoint(Vector2.Zero, clip);
        var previous = ClipPoint(FanPoint(_fanAngles[0], hw, hh, ellipse), clip);
        for (var i = 1; i < _fanAngles.Count; i++)
        {
            var next = ClipPoint(FanPoint(_fanAngles[i], hw, hh, ellipse), clip);
            FanVertex(centre, hw, hh, region);
            FanVertex(previous, hw, hh, region);
            FanVertex(next, hw, hh, region);
            previous = next;
        }

        EndTriangles();
    }

    /// <summary>
    /// Starts textured triangles. Raylib's batch resets the texture when the draw mode changes, so the texture is
    /// set both before (to open a fresh draw) and after (to give that draw the texture) the mode.
    /// </summary>
    private static void BeginTriangles(uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
    }

    /// <summary>
    /// Ends triangles and opens an empty quad draw. Without it, the next textured quads on the same texture would
    /// join the triangle draw's texture, then lose it when Raylib switches the mode back to quads.
    /// </summary>
    private static void EndTriangles()
    {
        Rlgl.End();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.End();
    }

    private static Vector2 FanPoint(float angle, float hw, float hh, bool ellipse)
    {
        var dx = MathF.Sin(angle);
        var dy = -MathF.Cos(angle);
        if (ellipse)
        {
            return new Vector2(hw * dx, hh * dy);
        }

        // The ray runs on to whichever side it meets first. A nearly zero component would divide
        // by almost nothing, so it yields to the other: at 90° with hw = 100, tx = 100 wins and
        // the point is (100, 0).
        var tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
        var ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
        var t = MathF.Min(tx, ty);
        return new Vector2(dx * t, dy * t);
    }

    /// <summary>
    /// The clip holds the minimum in X and Y and the maximum in Z and W. Math.Clamp throws if they
    /// are reversed; DrawImage skips empty fills before getting here.
    /// </summary>
    private static Vector2 ClipPoint(Vector2 p, Vector4? clip) =>
        clip is { } c ? new Vector2(Math.Clamp(p.X, c.X, c.Z), Math.Clamp(p.Y, c.Y, c.W)) : p;

    private static void FanVertex(Vector2 p, float hw, float hh, in TextureRegion region)
    {
        // Texture coordinates come from the point's place in the box, not from its angle, so the
        // picture stays still while a radial fill sweeps over it.
        var u = hw > 0f ? (p.X / (2f * hw)) + 0.5f : 0.5f;
        var v = hh > 0f ? (p.Y / (2f * hh)) + 0.5f : 0.5f;
        Rlgl.TexCoord2f(region.U0 + (u * (region.U1 - region.U0)), region.V0 + (v * (region.V1 - region.V0)));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void DrawEllipseRing(float hw, float hh, float thickness, TextureRegion white, RlColor color)
    {
        var segments = Math.Clamp((int)(MathF.Max(hw, hh) * 0.6f), 16, 128);
        // The inner ellipse is smaller by the thickness on each axis and shrinks to the centre
        // when the stroke is thicker than the half size.
        var iw = MathF.Max(0f, hw - thickness);
        var ih = MathF.Max(0f, hh - thickness);
        Rlgl.CheckRenderBatchLimit(6 * segments);
        BeginTriangles(white.Texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f((white.U0 + white.U1) * 0.5f, (white.V0 + white.V1) * 0.5f);
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var o0 = new Vector2(hw * MathF.Sin(a0), -hh * MathF.Cos(a0));
            var o1 = new Vector2(hw * MathF.Sin(a1), -hh * MathF.Cos(a1));
            var i0 = new Vector2(iw * MathF.Sin(a0), -ih * MathF.Cos(a0));
            var i1 = new Vector2(iw * MathF.Sin(a1), -ih * MathF.Cos(a1));
            Rlgl.Vertex2f(o0.X, o0.Y);
            Rlgl.Vertex2f(i0.X, i0.Y);
            Rlgl.Vertex2f(o1.X, o1.Y);
            Rlgl.Vertex2f(o1.X, o1.Y);
            Rlgl.Vertex2f(i0.X, i0.Y);
            Rlgl.Vertex2f(i1.X, i1.Y);
        }

        EndTriangles();
    }

    private bool DrawSlider(Slider slider, float groupAlpha)
    {
        // A slider with a fill image is drawn by its images; the plain bar stands in when it has none.
        if (slider.FillImage is not null || slider.Transform is not RectTransform rect)
        {
            return false;
        }

        var q = ProjectRect(rect);
        if (q.Width < 0.5f || q.Height < 0.5f || !Visible(q))
        {
            return false;
        }

        // Half the height as radius gives the bar round ends.
        var radius = q.Height * 0.5f;
        var rec = new Rectangle(-q.Width * 0.5f, -q.Height * 0.5f, q.Width, q.Height);
        BeginLocal(q);
        Raylib.DrawRectangleRounded(rec, Roundness(radius, rec.Width, rec.Height), 0, ToRl(slider.BackgroundColor, groupAlpha));
        var filled = rec.Width * slider.Normalized;
        if (filled > 0.5f)
        {
            var fill = rec with { Width = filled };
            // Roundness is worked out again for the fill's own size: on a 20-pixel-high bar, a
            // fill 10 wide gives 20 / 10, clamped to 1, so a short fill stays fully round.
            Raylib.DrawRectangleRounded(fill, Roundness(radius, fill.Width, fill.Height), 0, ToRl(slider.FillColor, groupAlpha));
        }

        EndLocal();
        return true;
    }

    private bool DrawSprite(SpriteRenderer sprite, Canvas? canvas, float groupAlpha)
    {
        var alpha = sprite.Color.A * groupAlpha;
        if (alpha <= 0.002f)
        {
            return false;
        }

        var q = SpriteQuad(sprite, canvas);
        if (q.Width < 0.25f || q.Height < 0.25f || !Visible(q, 2f))
        {
            return false;
        }

        var color = ToRl(sprite.Color with { A = 1f }, alpha);
        BeginLocal(q);
        if (sprite.Sprite?.Texture is { } texture)
        {
            DrawTexturePart(_textures.Get(texture), q.Width, q.Height, -q.Width * 0.5f, -q.Height * 0.5f, q.Width * 0.5f, q.Height * 0.5f, color);
        }
        else
        {
            Raylib.DrawRectangleRec(new Rectangle(-q.Width * 0.5f, -q.Height * 0.5f, q.Width, q.Height), color);
        }

        EndLocal();
        return true;
    }

    /// <summary>Where a world sprite lands in the window.</summary>
    private Quad SpriteQuad(SpriteRenderer sprite, Canvas? canvas)
    {
        // BoundsOf uses this same quad for the redraw box, so a change here moves the drawing and
        // its box together. The transformed unit axes carry the sprite's turn and scale.
        var t = sprite.Transform;
        var origin = t.TransformPoint(Vector3.Zero);
        var ex = t.TransformPoint(Vector3.UnitX) - origin;
        var ey = t.TransformPoint(Vector3.UnitY) - origin;
        // The root canvas's x scale is divided out of both axes, but the origin keeps its place; a
        // scale of zero or less is left alone.
        if (canvas?.GetRootCanvas() is { } root && root.Transform.LossyScale.X is var s && s > 0f)
        {
            // Inside a canvas the size still means world units: undo the canvas's own scale.
            ex /= s;
            ey /= s;
        }

        var hx = ex * (sprite.Size.X * 0.5f);
        var hy = ey * (sprite.Size.Y * 0.5f);
        // Corners go round the sprite in order, from minus both half axes by way of the +y side;
        // two swapped corners would no longer trace its outline.
        return ProjectCorners(origin - hx - hy, origin - hx + hy, origin + hx + hy, origin + hx - hy);
    }
}
