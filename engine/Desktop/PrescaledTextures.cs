using Raylib_cs;
using EngineTexture = MatchStack.Engine.Rendering.Texture2D;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace MatchStack.Desktop;

/// <summary>
/// Copies of opaque pictures drawn large (the backgrounds) scaled once to the size they are drawn at, so a frame
/// copies their pixels one to one instead of filtering them for every pixel of the window: on a software renderer
/// that is one of the dearest things in a frame. A copy is made once the drawn size has held for a few
/// frames (not on every step of a window being dragged larger) and is made again when the size or picture changes.
/// </summary>
internal sealed class PrescaledTextures : IDisposable
{
    // Only pictures drawn over at least this many pixels are worth a copy of their own.
    private const int MinPixels = 400 * 400;
    private const int SteadyFrames = 10;
    private const long UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _stale = new();
    private long _frame;

    /// <summary>Counts every copy made or dropped: a picture drawn before one may look different after it.</summary>
    public long Changes { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 == 0)
        {
            ReleaseUnused();
        }
    }

    /// <summary>A copy of the picture exactly width × height pixels, when there is one for this size.</summary>
    public bool TryGet(EngineTexture texture, int width, int height, out RlTexture scaled)
    {
        scaled = default;
        if (width <= 0 || height <= 0 || (long)width * height < MinPixels || width > 4 * texture.Width || height > 4 * texture.Height)
        {
            return false;
        }

        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Opaque = IsOpaque(texture) };
            _entries[texture] = entry;
        }

        entry.LastUsed = _frame;
        if (!entry.Opaque)
        {
            // Scaling straight alpha would bleed the colour of clear pixels into the edges.
            return false;
        }

        if (entry.Copy is { } copy && entry.Width == width && entry.Height == height && entry.Version == texture.Version)
        {
            scaled = copy;
            return true;
        }

        if (entry.WantedWidth != width || entry.WantedHeight != height || entry.WantedVersion != texture.Version)
        {
            (entry.WantedWidth, entry.WantedHeight, entry.WantedVersion, entry.Steady) = (width, height, texture.Version, 0);
            return false;
        }

        // Counted once a frame, however many times a frame draws the picture.
        if (entry.SteadyFrame != _frame)
        {
            entry.SteadyFrame = _frame;
            entry.Steady++;
        }

        if (entry.Steady < SteadyFrames)
        {
            return false;
        }

        Unload(entry);
        Changes++;
        entry.Copy = Scale(texture, width, height);
        (entry.Width, entry.Height, entry.Version) = (width, height, texture.Version);
        scaled = entry.Copy.Value;
        return true;
    }

    /// <summary>Keeps a picture's copy as used this frame although the frame did not draw it again.</summary>
    public void Keep(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            entry.LastUsed = _frame;
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Unload(entry);
        }

        _entries.Clear();
    }

    private static bool IsOpaque(EngineTexture texture)
    {
        var pixels = texture.Pixels;
        for (var i = 3; i < pixels.Length; i += 4)
        {
            if (pixels[i] != 255)
            {
                return false;
            }
        }

        return true;
    }

    private static unsafe RlTexture Scale(EngineTexture texture, int width, int height)
    {
        RlImage copy;
        fixed (byte* pixels = texture.Pixels)
        {
            var source = new RlImage
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            copy = Raylib.ImageCopy(source);
        }

        Raylib.ImageResize(&copy, width, height);
        var gpu = Raylib.LoadTextureFromImage(copy);
        Raylib.UnloadImage(copy);
        Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    private static void Unload(Entry entry)
    {
        if (entry.Copy is { } copy)
        {
            Raylib.UnloadTexture(copy);
            entry.Copy = null;
        }
    }

    private void ReleaseUnused()
    {
        _stale.Clear();
        foreach (var (texture, entry) in _entries)
        {
            if (_frame - entry.LastUsed > UnusedFramesBeforeRelease)
            {
                _stale.Add(texture);
            }
        }

        foreach (var texture in _stale)
        {
            Changes++;
            Unload(_entries[texture]);
            _entries.Remove(texture);
        }
    }

    private sealed class Entry
    {
        public bool Opaque;
        public RlTexture? Copy;
        public int Width;
        public int Height;
        public int Version;
        public int WantedWidth;
        public int WantedHeight;
        public int WantedVersion = -1;
        public int Steady;
        public long SteadyFrame;
        public long LastUsed;
    }
}
