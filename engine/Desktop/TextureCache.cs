using Raylib_cs;
using EngineTexture = MatchStack.Engine.Texture2D;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace MatchStack.Desktop;

/// <summary>
/// GPU copies of the game's generated textures. Small ones share atlas pages, together with a white patch that
/// Raylib's shapes draw with, so a board of cards, their veils and the shapes around them goes out in a few draw
/// calls instead of one per texture change (which a software renderer pays dearly for). Each picture on a page is
/// ringed by copies of its edge pixels, so filtering and smaller mipmap levels do not pull in its neighbours.
/// Large textures get their own, and are released when no frame has drawn them for a while.
/// A texture is uploaded on first use and again when its version changes. Without mipmaps (a software renderer)
/// pictures are filtered from their full size only: nearly the same look at the sizes the game draws, for much
/// less work per pixel than blending two mipmap levels.
/// </summary>
internal sealed class TextureCache(bool mipmaps = true) : IDisposable
{
    public const int PageSize = 2048;
    public const int MaxAtlasSide = 512;
    public const int Padding = 8;
    private const int MaxPages = 4;
    private const long UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Page> _pages = new();
    private readonly List<EngineTexture> _stale = new();
    private long _frame;

    /// <summary>The white patch on the first page, for untextured shapes.</summary>
    public TextureRegion White { get; private set; }

    /// <summary>Starts a frame: makes the first page (and hands its white patch to Raylib's shapes) and drops long-unused textures.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_pages.Count == 0)
        {
            var page = AddPage();
            var white = page.Packer.Place(16, 16)!.Value;
            var pixels = new byte[16 * 16 * 4];
            Array.Fill(pixels, (byte)255);
            Upload(page.Texture, white.X, white.Y, 16, 16, pixels);
            White = new TextureRegion(page.Texture, new Rectangle(white.X + 4, white.Y + 4, 8, 8));
            Raylib.SetShapesTexture(page.Texture, White.Source);
        }

        if (_frame % 300 == 0)
        {
            ReleaseUnused();
        }
    }

    /// <summary>Brings mipmaps of pages that changed up to date; once per frame, before drawing.</summary>
    public void Flush()
    {
        foreach (var page in _pages)
        {
            if (page.Dirty && mipmaps)
            {
                var texture = page.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                page.Texture = texture;
                page.Dirty = false;
            }
        }
    }

    public TextureRegion Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                Reupload(entry, texture);
                entry.Version = texture.Version;
            }

            entry.LastUsed = _frame;
            return entry.Region;
        }

        entry = PlaceOnPage(texture) ?? LoadOwn(texture);
        entry.Version = texture.Version;
        entry.LastUsed = _frame;
        _entries[texture] = entry;
        return entry.Region;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Page is null)
            {
                Raylib.UnloadTexture(entry.Region.Texture);
            }
        }

        foreach (var page in _pages)
        {
            Raylib.UnloadTexture(page.Texture);
        }

        _entries.Clear();
        _pages.Clear();
    }

    /// <summary>A picture ringed by copies of its edge pixels, ready to go on a page.</summary>
    public static byte[] Padded(EngineTexture texture, int pad)
    {
        var w = texture.Width;
        var h = texture.Height;
        var pw = w + (2 * pad);
        var ph = h + (2 * pad);
        var src = texture.Pixels;
        var dst = new byte[pw * ph * 4];
        for (var y = 0; y < ph; y++)
        {
            var sy = Math.Clamp(y - pad, 0, h - 1);
            for (var x = 0; x < pw; x++)
            {
                var sx = Math.Clamp(x - pad, 0, w - 1);
                Buffer.BlockCopy(src, ((sy * w) + sx) * 4, dst, ((y * pw) + x) * 4, 4);
            }
        }

        return dst;
    }

    private Entry? PlaceOnPage(EngineTexture texture)
    {
        if (texture.Width > MaxAtlasSide || texture.Height > MaxAtlasSide || texture.Width == 0 || texture.Height == 0)
        {
            return null;
        }

        var bw = texture.Width + (2 * Padding);
        var bh = texture.Height + (2 * Padding);
        foreach (var candidate in _pages)
        {
            if (candidate.Packer.Place(bw, bh) is { } spot)
            {
                return Put(candidate, spot, texture);
            }
        }

        if (_pages.Count >= MaxPages)
        {
            return null;
        }

        var page = AddPage();
        return page.Packer.Place(bw, bh) is { } at ? Put(page, at, texture) : null;
    }

    private static Entry Put(Page page, (int X, int Y) at, EngineTexture texture)
    {
        Upload(page.Texture, at.X, at.Y, texture.Width + (2 * Padding), texture.Height + (2 * Padding), Padded(texture, Padding));
        page.Dirty = true;
        var region = new TextureRegion(page.Texture, new Rectangle(at.X + Padding, at.Y + Padding, texture.Width, texture.Height));
        return new Entry { Region = region, Page = page, Spot = at };
    }

    private void Reupload(Entry entry, EngineTexture texture)
    {
        if (entry.Page is { } page)
        {
            Upload(page.Texture, entry.Spot.X, entry.Spot.Y, texture.Width + (2 * Padding), texture.Height + (2 * Padding), Padded(texture, Padding));
            page.Dirty = true;
            return;
        }

        var gpu = entry.Region.Texture;
        unsafe
        {
            fixed (byte* pixels = texture.Pixels)
            {
                Raylib.UpdateTexture(gpu, pixels);
            }
        }

        if (gpu.Mipmaps > 1)
        {
            Raylib.GenTextureMipmaps(ref gpu);
        }
    }

    private Page AddPage()
    {
        var image = Raylib.GenImageColor(PageSize, PageSize, new Color(0, 0, 0, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);

        // Mipmaps keep art drawn smaller than it was made (cards on a small window) smooth rather than grainy.
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref texture);
        }

        Raylib.SetTextureFilter(texture, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var page = new Page { Texture = texture, Packer = new AtlasPacker(PageSize) };
        _pages.Add(page);
        return page;
    }

    private unsafe Entry LoadOwn(EngineTexture texture)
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

        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref gpu);
        }

        Raylib.SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return new Entry { Region = new TextureRegion(gpu, new Rectangle(0, 0, texture.Width, texture.Height)) };
    }

    private static unsafe void Upload(RlTexture page, int x, int y, int w, int h, byte[] pixels)
    {
        fixed (byte* p = pixels)
        {
            Raylib.UpdateTextureRec(page, new Rectangle(x, y, w, h), p);
        }
    }

    private void ReleaseUnused()
    {
        _stale.Clear();
        foreach (var (texture, entry) in _entries)
        {
            if (entry.Page is null && _frame - entry.LastUsed > UnusedFramesBeforeRelease)
            {
                _stale.Add(texture);
            }
        }

        foreach (var texture in _stale)
        {
            Raylib.UnloadTexture(_entries[texture].Region.Texture);
            _entries.Remove(texture);
        }
    }

    private sealed class Entry
    {
        public TextureRegion Region;
        public Page? Page;
        public (int X, int Y) Spot;
        public int Version;
        public long LastUsed;
    }

    private sealed class Page
    {
        public RlTexture Texture;
        public AtlasPacker Packer = null!;
        public bool Dirty;
    }
}
