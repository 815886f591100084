using MatchStack.Engine.Diagnostics;
using Raylib_cs;

namespace MatchStack.Desktop;

/// <summary>
/// Text fonts rasterised at the pixel sizes a frame needs. Each request rounds up to one of a ladder of sizes so
/// text is never scaled up (which blurs) and scaled down by at most a few percent, and a label that grows during
/// an animation does not rasterise a new atlas every frame. The least recently used sizes are released.
/// Without the packaged font the game falls back to Raylib's built-in font, scaled.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int MaxLoaded = 16;

    private static readonly int[] Sizes =
    [
        10, 12, 14, 16, 18, 20, 22, 24, 27, 30, 34, 38, 42, 47, 52, 58, 64, 72, 80, 90, 100, 112, 126, 142, 160, 180, 200, 224, 256,
    ];

    private static readonly int[] Codepoints = BuildCodepoints();

    // Reading the font files out of their package takes a while; it can start on a worker before the window opens.
    private static Task<(byte[]? Regular, byte[]? Bold, string? Problem)>? _files;

    private readonly byte[]? _regular;
    private readonly byte[]? _bold;
    private readonly Dictionary<(bool Bold, int Size), Entry> _loaded = new();
    private long _useCounter;
    private bool _loadedThisFrame;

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

    /// <summary>Starts a frame: one new size may be rasterised in it.</summary>
    public void BeginFrame() => _loadedThisFrame = false;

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
            // A label growing through many sizes (a pop-up) would rasterise one atlas after another in a single
            // frame; one per frame keeps the frame short, and the nearest size stands in until its turn.
            if (_loadedThisFrame && Nearest(bold, size) is { } standIn)
            {
                Changes++;
                standIn.LastUse = ++_useCounter;
                return standIn.Font;
            }

            EvictIfFull();
            Changes++;
            entry = new Entry { Font = Load(bold ? _bold! : _regular, size) };
            _loaded[key] = entry;
            _loadedThisFrame = true;
        }

        entry.LastUse = ++_useCounter;
        return entry.Font;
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
        foreach (var entry in _loaded.Values)
        {
            Raylib.UnloadFont(entry.Font);
        }

        _loaded.Clear();
    }

    private static Font Load(byte[] ttf, int size)
    {
        // Raylib warns about glyphs taller than the nominal size (such as '|'); they draw fine.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var font = Raylib.LoadFontFromMemory(".ttf", ttf, size, Codepoints, Codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (font.Texture.Id == 0)
        {
            return Raylib.GetFontDefault();
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphPictures(font);
        return font;
    }

    // Text is drawn from the atlas alone; Raylib also keeps every glyph's own picture in main memory, which
    // nothing here reads (a few hundred kilobytes to megabytes a size). Unloading the font frees none twice.
    private static unsafe void DropGlyphPictures(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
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

    private sealed class Entry
    {
        public Font Font;
        public long LastUse;
    }
}
