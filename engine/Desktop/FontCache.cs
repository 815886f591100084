using MatchStack.Engine.Diagnostics;
using Raylib_cs;

namespace MatchStack.Desktop;

/// <summary>
/// Text fonts rasterised at the pixel sizes a frame needs. Each request rounds up to one of a ladder of sizes so
/// text is never scaled up (which blurs) and scaled down by at most a few percent, and a label that grows during
/// an animation does not rasterise a new atlas every frame. A new size is rasterised on a worker, one at a time,
/// while the nearest loaded size stands in for a frame or two; only the first size of each weight is made while
/// its frame waits. The least recently used sizes are released. Without the packaged font the game falls back to Raylib's built-in font, scaled.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int MaxLoaded = 16;

    // Pixels around each glyph in its atlas, as Raylib's own TTF loading leaves.
    private const int GlyphPadding = 4;

    private static readonly int[] Sizes =
    [
        10, 12, 14, 16, 18, 20, 22, 24, 27, 30, 34, 38, 42, 47, 52, 58, 64, 72, 80, 90, 100, 112, 126, 142, 160, 180, 200, 224, 256,
    ];

    private static readonly int[] Codepoints = BuildCodepoints();

    // Held while a worker has Raylib's log level lowered.
    private static readonly Lock TraceLevel = new();

    // Reading the font files out of their package takes a while; it can start on a worker before the window opens.
    private static Task<(byte[]? Regular, byte[]? Bold, string? Problem)>? _files;

    private readonly byte[]? _regular;
    private readonly byte[]? _bold;
    private readonly Dictionary<(bool Bold, int Size), Entry> _loaded = new();
    private ((bool Bold, int Size) Key, Task<Rasterised> Work)? _rasterising;
    private long _useCounter;

    public FontCache()
    {
        var files = Interlocked.Exchange(ref _files, null);
        var (regular, bold, problem) = files is null ? ReadFiles() : files.GetAwaiter().GetResult();
        _regular = regular;
        if (_regular is null)
        {
            Log.Warning("Text font unavailable (" + problem + "); using the built-in font.");
            return;
        }

        _bold = bold ?? _regular;
    }

    /// <summary>Starts reading the font files on a worker; the next cache made takes them from there.</summary>
    public static void ReadAhead() => Interlocked.CompareExchange(ref _files, Task.Run(ReadFiles), null);

    public bool HasPackagedFont => _regular is not null;

    /// <summary>Counts every size loaded, dropped or stood in for: text drawn before one may look different after it.</summary>
    public long Changes { get; private set; }

    /// <summary>Starts a frame: a size rasterised meanwhile goes to the GPU now (one a frame).</summary>
    public void BeginFrame()
    {
        if (_rasterising is { Work.IsCompleted: true } done)
        {
            _rasterising = null;
            Install(done.Key, done.Work.GetAwaiter().GetResult());
        }
    }

    /// <summary>The font to draw text of the given pixel size with, and the size its atlas was made at.</summary>
    public Font Get(bool bold, float pixelSize)
    {
        if (_regular is null)
        {
            return Raylib.GetFontDefault();
        }

        var size = PickSize(pixelSize);
        var key = (bold, size);
        if (!_loaded.TryGetValue(key, out var entry))
        {
            // A new size is rasterised on a worker, one at a time, while the nearest loaded size stands in: a frame
            // never waits for one, and a label growing through many sizes (a pop-up) does not rasterise one atlas
            // after another. With no size to stand in, the frame makes its own.
            var ttf = bold ? _bold! : _regular;
            if (Nearest(bold, size) is { } standIn)
            {
                _rasterising ??= (key, Task.Run(() => Rasterise(ttf, size)));
                Changes++;
                standIn.LastUse = ++_useCounter;
                return standIn.Font;
            }

            Rasterised atlas;
            if (_rasterising is { } running && running.Key == key)
            {
                _rasterising = null;
                atlas = running.Work.GetAwaiter().GetResult();
            }
            else
            {
                atlas = Rasterise(ttf, size);
            }

            entry = Install(key, atlas);
        }

        entry.LastUse = ++_useCounter;
        return entry.Font;
    }

    private Entry Install((bool Bold, int Size) key, Rasterised atlas)
    {
        if (_loaded.TryGetValue(key, out var loaded))
        {
            Discard(atlas);
            return loaded;
        }

        EvictIfFull();
        Changes++;
        var entry = new Entry { Font = Upload(atlas, key.Size), LastUse = ++_useCounter };
        _loaded[key] = entry;
        return entry;
    }

    /// <summary>The ladder size used for a requested pixel size: the smallest at least as large, capped at the largest.</summary>
    public static int PickSize(float pixelSize)
    {
        foreach (var s in Sizes)
        {
            if (s >= pixelSize)
            {
                return s;
            }
        }

        return Sizes[^1];
    }

    public void Dispose()
    {
        if (_rasterising is { } running)
        {
            _rasterising = null;
            Discard(running.Work.GetAwaiter().GetResult());
        }

        foreach (var entry in _loaded.Values)
        {
            Raylib.UnloadFont(entry.Font);
        }

        _loaded.Clear();
    }

    // Raylib's own TTF loading, split where it touches the GPU: the glyphs and their atlas are made on the CPU
    // (any thread), the atlas goes to the GPU on the drawing thread. The same atlas as loading the font whole, but
    // without the copy of every glyph's picture that Raylib keeps beside it and nothing here reads.
    private static unsafe Rasterised Rasterise(byte[] ttf, int size)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* codepoints = Codepoints)
        {
            // Raylib warns about glyphs taller than the nominal size (such as '|'); they draw fine. The level is
            // Raylib's one setting for every thread: while it is lowered here, another thread's warning may go
            // unsaid, never worse.
            lock (TraceLevel)
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                glyphs = Raylib.LoadFontData(data, ttf.Length, size, codepoints, Codepoints.Length, FontType.Default);
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
        }

        if (glyphs is null)
        {
            return default;
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
        for (var i = 0; i < Codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        return new Rasterised(glyphs, recs, atlas);
    }

    private static unsafe Font Upload(Rasterised rasterised, int size)
    {
        if (rasterised.Glyphs is null)
        {
            return Raylib.GetFontDefault();
        }

        var texture = Raylib.LoadTextureFromImage(rasterised.Atlas);
        Raylib.UnloadImage(rasterised.Atlas);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = rasterised.Recs,
            Glyphs = rasterised.Glyphs,
        };
        if (texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return Raylib.GetFontDefault();
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    // Frees what a rasterisation made when it never reached the GPU.
    private static unsafe void Discard(Rasterised rasterised)
    {
        if (rasterised.Glyphs is not null)
        {
            Raylib.UnloadImage(rasterised.Atlas);
            Raylib.UnloadFontData(rasterised.Glyphs, Codepoints.Length);
            Raylib.MemFree(rasterised.Recs);
        }
    }

    private Entry? Nearest(bool bold, int size)
    {
        Entry? best = null;
        var bestDistance = int.MaxValue;
        foreach (var ((b, s), entry) in _loaded)
        {
            if (b == bold && Math.Abs(s - size) < bestDistance)
            {
                best = entry;
                bestDistance = Math.Abs(s - size);
            }
        }

        return best;
    }

    private void EvictIfFull()
    {
        if (_loaded.Count < MaxLoaded)
        {
            return;
        }

        var oldest = _loaded.MinBy(kv => kv.Value.LastUse);
        if (oldest.Value.Font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(oldest.Value.Font);
        }

        _loaded.Remove(oldest.Key);
    }

    private static (byte[]? Regular, byte[]? Bold, string? Problem) ReadFiles()
    {
        var regular = FontBundle.TryLoad("/Assets/Inter-Regular.ttf", out var problem);
        return (regular, regular is null ? null : FontBundle.TryLoad("/Assets/Inter-Bold.ttf", out _), problem);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        // Punctuation and signs game texts use: dashes, quotes, bullet, ellipsis, euro, arrows, multiply, check mark, star.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2605]);
        return list.ToArray();
    }

    private readonly unsafe struct Rasterised(GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Image Atlas = atlas;
    }

    private sealed class Entry
    {
        public Font Font;
        public long LastUse;
    }
}
