using Raylib_cs;
using EngineTexture = MatchStack.Engine.Texture2D;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace MatchStack.Desktop;

/// <summary>
/// GPU copies of the game's generated textures: uploaded on first use, re-uploaded when the texture's version
/// changes, and released when no frame has drawn them for a while (a scene that made its own textures is gone).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const long UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _stale = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>Starts a frame; every few seconds drops textures that have not been drawn for a while.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0)
        {
            return;
        }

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
            Raylib.UnloadTexture(_entries[texture].Gpu);
            _entries.Remove(texture);
        }
    }

    public RlTexture Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                Update(entry.Gpu, texture);
                entry.Version = texture.Version;
            }

            entry.LastUsed = _frame;
            return entry.Gpu;
        }

        var gpu = Upload(texture);
        _entries[texture] = new Entry { Gpu = gpu, Version = texture.Version, LastUsed = _frame };
        return gpu;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }

        _entries.Clear();
    }

    private static unsafe RlTexture Upload(EngineTexture texture)
    {
        RlTexture gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new RlImage
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }

        // Mipmaps keep art drawn smaller than it was made (cards on a small window) smooth rather than grainy.
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    private static unsafe void Update(RlTexture gpu, EngineTexture texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            Raylib.UpdateTexture(gpu, pixels);
        }

        if (gpu.Mipmaps > 1)
        {
            Raylib.GenTextureMipmaps(ref gpu);
        }
    }

    private sealed class Entry
    {
        public RlTexture Gpu;
        public int Version;
        public long LastUsed;
    }
}
