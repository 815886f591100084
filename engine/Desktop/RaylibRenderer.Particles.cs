/*
 * Draws an emitter's current particles as textured squares, and builds the soft dot used when a
 * sprite or its texture is absent. DrawParticles works out the emitter's scale and turn once, then
 * projects, culls and draws each particle in window pixels. MakeSoftDot runs once, when the static
 * field is initialised.
 */
using System.Numerics;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Rendering;
using Raylib_cs;

namespace MatchStack.Desktop;

/// <summary>Particles: each a sprite (or a soft round dot) at its place, size, turn and colour of the moment.</summary>
public sealed partial class RaylibRenderer
{
    private const int SoftDotSize = 64;

    /// <summary>A white dot fading out towards its rim, for emitters without a sprite.</summary>
    private static readonly Sprite SoftDot = new("soft_dot", MakeSoftDot());

    private bool DrawParticles(ParticleEmitter emitter, float groupAlpha)
    {
        var particles = emitter.Particles;
        if (particles.Length == 0)
        {
            return false;
        }

        var t = emitter.Transform;
        var region = _textures.Get((emitter.Sprite ?? SoftDot).Texture ?? SoftDot.Texture!);
        var scale = PixelsPerLocalUnit(t);
        // ParticleBounds derives its redraw boxes from this same averaged scale, so the two must
        // change together or moving particles leave traces behind.
        var unit = (scale.X + scale.Y) * 0.5f;
        var origin = Project(t.TransformPoint(Vector3.Zero));
        var xAxis = Project(t.TransformPoint(Vector3.UnitX)) - origin;
        // The projected local x axis gives the emitter's turn on screen, in degrees as
        // DrawTexturePro expects.
        var baseTurn = MathF.Atan2(xAxis.Y, xAxis.X) * (180f / MathF.PI);
        var vp = Viewport;
        foreach (ref readonly var p in particles)
        {
            var color = emitter.ColorOf(p);
            var alpha = color.A * groupAlpha;
            var size = emitter.SizeOf(p) * unit;
            if (alpha <= 0.002f || size < 0.25f)
            {
                continue;
            }

            var at = Project(t.TransformPoint(new Vector3(p.Position, 0f)));
            if (at.X + size < vp.X || at.X - size > vp.X + vp.Width || at.Y + size < vp.Y || at.Y - size > vp.Y + vp.Height)
            {
                continue;
            }

            // The engine turns counter-clockwise with y up; the screen turns clockwise with y down.
            Raylib.DrawTexturePro(region.Texture, region.Source, new Rectangle(at.X, at.Y, size, size), new Vector2(size * 0.5f), baseTurn - p.Rotation, ToRl(color with { A = 1f }, alpha));
        }

        // True even if each particle was skipped above; only an empty emitter gives false.
        return true;
    }

    private static Engine.Rendering.Texture2D MakeSoftDot()
    {
        var pixels = new byte[SoftDotSize * SoftDotSize * 4];
        var c = (SoftDotSize - 1) * 0.5f;
        for (var y = 0; y < SoftDotSize; y++)
        {
            for (var x = 0; x < SoftDotSize; x++)
            {
                var d = MathF.Sqrt(((x - c) * (x - c)) + ((y - c) * (y - c))) / (SoftDotSize * 0.5f);
                var a = Math.Clamp(1f - d, 0f, 1f);
                var i = ((y * SoftDotSize) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                // Smoothstep eases the fade at both ends: halfway out, a = 0.5 gives 0.25 * 2 =
                // 0.5, stored as 127; beyond the rim the clamp leaves 0.
                pixels[i + 3] = (byte)(255f * a * a * (3f - (2f * a)));
            }
        }

        return new Engine.Rendering.Texture2D("soft_dot", SoftDotSize, SoftDotSize, pixels);
    }
}
