using System.Runtime.CompilerServices;
using EngineTexture = MatchStack.Engine.Rendering.Texture2D;

namespace MatchStack.Desktop;

/// <summary>
/// Builds textures on the CPU: atlas pages with their pictures copied in with a ring of their edge pixels, then every smaller
/// mipmap level, all in one buffer laid out as the GPU takes it (level 0, then 1, ...). Uploading a finished page
/// once is far cheaper on a software renderer than updating a page piece by piece and having it rebuild the
/// mipmaps of the whole page after each piece (and its first mipmap build compiles code in the renderer).
/// Pure arithmetic, so it is tested without a graphics device.
/// </summary>
internal static class AtlasImage
{
    private const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;

    /// <summary>Mipmap levels down to one pixel, level 0 included; each level halves both sides (at least 1), as the GPU does.</summary>
    public static int Levels(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
            levels++;
        }

        return levels;
    }

    /// <summary>Bytes of RGBA8 for a picture and all its levels.</summary>
    public static long TotalBytes(int width, int height)
    {
        long total = (long)width * height * 4;
        while (width > 1 || height > 1)
        {
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
            total += (long)width * height * 4;
        }

        return total;
    }

    /// <summary>Copies a picture into level 0 with its top-left at (x + pad, y + pad), ringed by copies of its edge pixels.</summary>
    [MethodImpl(Hot)]
    public static void Blit(Span<byte> level0, int pageSize, EngineTexture texture, int x, int y, int pad)
    {
        var w = texture.Width;
        var h = texture.Height;
        var src = texture.Pixels.AsSpan();
        for (var row = 0; row < h + (2 * pad); row++)
        {
            var sy = Math.Clamp(row - pad, 0, h - 1);
            var line = src.Slice(sy * w * 4, w * 4);
            var dst = level0.Slice((((y + row) * pageSize) + x) * 4, (w + (2 * pad)) * 4);
            var first = line[..4];
            var last = line[^4..];
            for (var i = 0; i < pad; i++)
            {
                first.CopyTo(dst.Slice(i * 4, 4));
                last.CopyTo(dst.Slice((pad + w + i) * 4, 4));
            }

            line.CopyTo(dst.Slice(pad * 4));
        }
    }

    /// <summary>
    /// Fills every level after the first from the one before: each pixel the average of four (fewer at an odd
    /// edge), colours weighted by their alpha so transparent pixels do not darken the edges of what lies beside them.
    /// </summary>
    [MethodImpl(Hot)]
    public static void BuildMips(Span<byte> chain, int width, int height)
    {
        var offset = 0;
        var (w, h) = (width, height);
        while (w > 1 || h > 1)
        {
            var src = chain.Slice(offset, w * h * 4);
            offset += w * h * 4;
            var (nw, nh) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            var dst = chain.Slice(offset, nw * nh * 4);
            for (var y = 0; y < nh; y++)
            {
                var r0 = 2 * y * w * 4;
                var r1 = Math.Min((2 * y) + 1, h - 1) * w * 4;
                var o = y * nw * 4;
                for (var x = 0; x < nw; x++)
                {
                    var c0 = 2 * x * 4;
                    var c1 = Math.Min((2 * x) + 1, w - 1) * 4;
                    int i0 = r0 + c0, i1 = r0 + c1, i2 = r1 + c0, i3 = r1 + c1;
                    int a0 = src[i0 + 3], a1 = src[i1 + 3], a2 = src[i2 + 3], a3 = src[i3 + 3];
                    var alpha = a0 + a1 + a2 + a3;
                    var d = o + (x * 4);
                    if (alpha == 0)
                    {
                        dst[d] = dst[d + 1] = dst[d + 2] = dst[d + 3] = 0;
                        continue;
                    }

                    for (var c = 0; c < 3; c++)
                    {
                        var sum = (src[i0 + c] * a0) + (src[i1 + c] * a1) + (src[i2 + c] * a2) + (src[i3 + c] * a3);
                        dst[d + c] = (byte)((sum + (alpha / 2)) / alpha);
                    }

                    dst[d + 3] = (byte)((alpha + 2) / 4);
                }
            }

            (w, h) = (nw, nh);
        }
    }
}
