using System.Runtime.InteropServices;
using MatchStack.Engine.Diagnostics;
using Raylib_cs;
using EngineTexture = MatchStack.Engine.Rendering.Texture2D;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace MatchStack.Desktop;

/// <summary>
/// GPU copies of the game's generated textures. Small ones share atlas pages, together with a white patch that
/// Raylib's shapes draw with, so a board of cards, their veils and the shapes around them goes out in a few draw
/// calls instead of one per texture change (which a software renderer pays dearly for). Each picture on a page is
/// ringed by copies of its edge pixels, so filtering and smaller mipmap levels do not pull in its neighbours.
/// Large textures get their own, and are released when no frame has drawn them for a while.
/// The first frame gets only what it draws, each on its own (quick to upload); from the second frame on, the
/// textures given to <see cref="Preload"/> and those the first frame used go onto pages (with mipmaps, built
/// whole on the CPU and uploaded once each; without, as tall as their pictures need, filled picture by
/// picture). A texture not known by then is placed on first use, and every texture is uploaded again when its
/// version changes. Without mipmaps (the renderer's choice) pictures are
/// filtered from their full size only.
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
    private readonly List<EngineTexture> _preload = new();
    private RlTexture _firstWhite;
    private bool _paged;
    private long _frame;

    /// <summary>Counts every upload, placement and release: a picture drawn before one may look different after it.</summary>
    public long Changes { get; private set; }

    /// <summary>The white patch on the first page, for untextured shapes.</summary>
    public TextureRegion White { get; private set; }

    /// <summary>Textures to put on the atlas pages together, after the first frame.</summary>
    public void Preload(IEnumerable<EngineTexture> textures) => _preload.AddRange(textures);

    /// <summary>
    /// Starts a frame: the first one gets a white patch of its own for Raylib's shapes; the second builds the
    /// atlas pages (which hold the white patch from then on). Long-unused textures are dropped.
    /// </summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame == 1)
        {
            var pixels = new byte[16 * 16 * 4];
            Array.Fill(pixels, (byte)255);
            _firstWhite = LoadOwn(new EngineTexture("white", 16, 16, pixels), withMipmaps: false).Region.Texture;
            White = new TextureRegion(_firstWhite, new Rectangle(4, 4, 8, 8));
            Raylib.SetShapesTexture(_firstWhite, White.Source);
        }
        else if (!_paged)
        {
            BuildPages();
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

        entry = (_paged ? PlaceOnPage(texture) : null) ?? LoadOwn(texture);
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

        if (_firstWhite.Id != 0)
        {
            Raylib.UnloadTexture(_firstWhite);
            _firstWhite = default;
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

    private static bool Fits(EngineTexture texture) =>
        texture.Width <= MaxAtlasSide && texture.Height <= MaxAtlasSide && texture.Width > 0 && texture.Height > 0;

    /// <summary>
    /// Packs the preloaded textures and those the first frame gave their own onto pages (tallest first, which
    /// packs shelves tightly), then fills the pages: with mipmaps, each composed whole on the CPU and uploaded
    /// once; without, each picture uploaded into its place.
    /// </summary>
    private unsafe void BuildPages()
    {
        Changes++;
        _paged = true;
        var wanted = new List<EngineTexture>();
        var seen = new HashSet<EngineTexture>(ReferenceEqualityComparer.Instance);
        foreach (var texture in _preload.Concat(_entries.Where(e => e.Value.Page is null).Select(e => e.Key)))
        {
            if (Fits(texture) && seen.Add(texture))
            {
                wanted.Add(texture);
            }
        }

        _preload.Clear();
        wanted.Sort((a, b) => b.Height != a.Height ? b.Height.CompareTo(a.Height) : b.Width.CompareTo(a.Width));

        var packers = new List<AtlasPacker> { new(PageSize) };
        var white = packers[0].Place(16, 16)!.Value;
        var placed = new List<(EngineTexture Texture, int Page, (int X, int Y) At)>();
        foreach (var texture in wanted)
        {
            var (bw, bh) = (texture.Width + (2 * Padding), texture.Height + (2 * Padding));
            for (var page = 0; page < MaxPages; page++)
            {
                if (page == packers.Count)
                {
                    packers.Add(new AtlasPacker(PageSize));
                }

                if (packers[page].Place(bw, bh) is { } at)
                {
                    placed.Add((texture, page, at));
                    break;
                }
            }
        }

        if (mipmaps)
        {
            ComposePages(packers.Count, placed, white);
        }
        else
        {
            FillPages(packers, placed, white);
        }

        foreach (var (texture, p, at) in placed)
        {
            var page = _pages[p];
            var region = new TextureRegion(page.Texture, new Rectangle(at.X + Padding, at.Y + Padding, texture.Width, texture.Height));
            if (_entries.TryGetValue(texture, out var own))
            {
                Raylib.UnloadTexture(own.Region.Texture);
            }

            _entries[texture] = new Entry { Region = region, Page = page, Spot = at, Version = texture.Version, LastUsed = own?.LastUsed ?? 0 };
        }

        for (var p = 0; p < packers.Count; p++)
        {
            _pages[p].Packer = packers[p];
        }

        White = new TextureRegion(_pages[0].Texture, new Rectangle(white.X + 4, white.Y + 4, 8, 8));
        Raylib.SetShapesTexture(_pages[0].Texture, White.Source);
        Raylib.UnloadTexture(_firstWhite);
        _firstWhite = default;
        StartupTimeline.Mark($"atlas pages built: {_pages.Count} pages, {placed.Count} pictures of {wanted.Count}");
    }

    // With mipmaps: each page whole on the CPU with its levels, uploaded once (the renderer rebuilding a page's
    // mipmaps after each piece costs far more).
    private unsafe void ComposePages(int count, List<(EngineTexture Texture, int Page, (int X, int Y) At)> placed, (int X, int Y) white)
    {
        var bytes = AtlasImage.TotalBytes(PageSize, PageSize);
        var chain = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            var span = new Span<byte>(chain, (int)bytes);
            for (var p = 0; p < count; p++)
            {
                var level0 = span[..(PageSize * PageSize * 4)];
                level0.Clear();
                if (p == 0)
                {
                    AtlasImage.Blit(level0, PageSize, new EngineTexture("white", 16, 16, WhitePixels()), white.X, white.Y, 0);
                }

                foreach (var (texture, _, at) in placed.Where(x => x.Page == p))
                {
                    AtlasImage.Blit(level0, PageSize, texture, at.X, at.Y, Padding);
                }

                AtlasImage.BuildMips(span, PageSize, PageSize);
                var image = new RlImage { Data = chain, Width = PageSize, Height = PageSize, Mipmaps = AtlasImage.Levels(PageSize, PageSize), Format = PixelFormat.UncompressedR8G8B8A8 };
                var gpu = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
                _pages.Add(new Page { Texture = gpu });
            }
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    // Without mipmaps: each picture goes straight into an empty page. No page-sized copy on the CPU, which on a
    // software renderer (whose textures live in main memory too) would hold every page twice while it uploads.
    // The page's other pixels stay undefined: nothing samples them, the padding keeps filtering inside each box.
    private unsafe void FillPages(List<AtlasPacker> packers, List<(EngineTexture Texture, int Page, (int X, int Y) At)> placed, (int X, int Y) white)
    {
        // Each page only as tall as its shelves reach: on a software renderer a page's every row is memory.
        for (var p = 0; p < packers.Count; p++)
        {
            packers[p].EndAtUsedHeight();
            _pages.Add(new Page { Texture = EmptyPage(Math.Max(1, packers[p].UsedHeight)) });
        }

        var largest = 16 * 16 * 4;
        foreach (var (texture, _, _) in placed)
        {
            largest = Math.Max(largest, (texture.Width + (2 * Padding)) * (texture.Height + (2 * Padding)) * 4);
        }

        var box = (byte*)NativeMemory.Alloc((nuint)largest);
        try
        {
            var whitePixels = new Span<byte>(box, 16 * 16 * 4);
            whitePixels.Fill(255);
            Raylib.UpdateTextureRec(_pages[0].Texture, new Rectangle(white.X, white.Y, 16, 16), box);
            foreach (var (texture, p, at) in placed)
            {
                var (bw, bh) = (texture.Width + (2 * Padding), texture.Height + (2 * Padding));
                AtlasImage.Blit(new Span<byte>(box, bw * bh * 4), bw, texture, 0, 0, Padding);
                Raylib.UpdateTextureRec(_pages[p].Texture, new Rectangle(at.X, at.Y, bw, bh), box);
            }
        }
        finally
        {
            NativeMemory.Free(box);
        }
    }

    // A page of undefined pixels (the renderer allocates it; nothing is copied in).
    private static unsafe RlTexture EmptyPage(int height = PageSize)
    {
        var id = Rlgl.LoadTexture(null, PageSize, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new RlTexture { Id = id, Width = PageSize, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static byte[] WhitePixels()
    {
        var pixels = new byte[16 * 16 * 4];
        Array.Fill(pixels, (byte)255);
        return pixels;
    }

    private Entry? PlaceOnPage(EngineTexture texture)
    {
        Changes++;
        if (!Fits(texture))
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
        Changes++;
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
        if (!mipmaps)
        {
            var empty = new Page { Texture = EmptyPage(), Packer = new AtlasPacker(PageSize) };
            _pages.Add(empty);
            return empty;
        }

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

    /// <summary>A texture of its own, with mipmaps made on the CPU (cheaper than asking the renderer for them).</summary>
    private unsafe Entry LoadOwn(EngineTexture texture, bool withMipmaps = true)
    {
        Changes++;
        var levelled = withMipmaps && mipmaps;
        var (w, h) = (texture.Width, texture.Height);
        var levels = levelled ? AtlasImage.Levels(w, h) : 1;
        var bytes = AtlasImage.TotalBytes(w, h);
        var chain = (byte*)NativeMemory.Alloc((nuint)(levelled ? bytes : (long)w * h * 4));
        RlTexture gpu;
        try
        {
            var span = new Span<byte>(chain, (int)(levelled ? bytes : (long)w * h * 4));
            texture.Pixels.CopyTo(span);
            if (levelled)
            {
                AtlasImage.BuildMips(span, w, h);
            }

            var image = new RlImage { Data = chain, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            NativeMemory.Free(chain);
        }

        Raylib.SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return new Entry { Region = new TextureRegion(gpu, new Rectangle(0, 0, w, h)) };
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
