using System.Collections.Concurrent;
using System.Globalization;
using MatchStack.Content.Caching;
using MatchStack.Engine.Rendering;

namespace MatchStack.Content.Art;

/// <summary>
/// Every picture of the game, drawn at start (in parallel, or read back from the cache of an earlier run) and
/// shared by the templates and scenes. Sprites are looked up by name; each face also gets its material.
/// </summary>
public sealed class GameArt
{
    public const string JokerName = "joker";

    /// <summary>The cache file of the pictures.</summary>
    public const string CacheFile = "art.bin";

    // Part of the cache key beside the build of the drawing code; raise it to force a redraw by hand.
    private const int Version = 1;

    public static readonly (string Name, uint Rgb, uint Ray, string Caption)[] Rewards =
    [
        ("reward_great", 0x26A69A, 0xFFF59D, "Great!"),
        ("reward_amazing", 0x8E24AA, 0xFFD54F, "Amazing!"),
        ("reward_awesome", 0xF4511E, 0xFFF176, "Awesome!"),
        ("reward_fantastic", 0x1E88E5, 0xB3E5FC, "Fantastic!"),
    ];

    private readonly Dictionary<string, Sprite> _sprites;
    private readonly Dictionary<string, Material> _faceMaterials = new(StringComparer.Ordinal);

    private GameArt(Dictionary<string, Sprite> sprites, bool readFromCache)
    {
        _sprites = sprites;
        ReadFromCache = readFromCache;
        foreach (var face in FaceDesigns.All)
        {
            _faceMaterials[face.Name] = new Material("face_" + face.Name, _sprites["face_" + face.Name]);
        }

        _faceMaterials[JokerName] = new Material("face_joker", _sprites["face_joker"]);
    }

    public IReadOnlyCollection<string> SpriteNames => _sprites.Keys;

    /// <summary>True when the pictures came from the cache rather than being drawn.</summary>
    public bool ReadFromCache { get; }

    public IEnumerable<string> BackgroundNames => BackgroundArt.All.Select(b => "bg_" + b.Name);

    /// <summary>
    /// Draws every picture, or reads them back from the cache when it holds this build's pictures (and stores
    /// them there after drawing). <paramref name="progress"/> hears the fraction done, from worker threads.
    /// </summary>
    public static GameArt Create(GeneratedCache? cache = null, Action<float>? progress = null)
    {
        var jobs = Jobs();
        var key = GeneratedCache.KeyOf("art", Version, [typeof(GameArt), typeof(Texture2D)], [jobs.Count.ToString(CultureInfo.InvariantCulture)]);
        if (cache?.TryLoad<byte>(CacheFile, key) is { } entries && FromCache(entries, jobs.Count) is { } cached)
        {
            progress?.Invoke(1f);
            return new GameArt(cached, readFromCache: true);
        }

        // One picture per worker, the largest first and handed out one at a time, so no worker is left holding
        // several big ones at the end.
        var textures = new Texture2D[jobs.Count];
        var done = 0;
        Parallel.ForEach(
            Partitioner.Create(Enumerable.Range(0, jobs.Count), EnumerablePartitionerOptions.NoBuffering),
            i =>
            {
                textures[i] = jobs[i]();
                progress?.Invoke(Interlocked.Increment(ref done) / (float)jobs.Count);
            });

        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var t in textures)
        {
            sprites[t.Name] = new Sprite(t.Name, t);
        }

        cache?.Save(CacheFile, key, textures.Select(t => new CachedArray<byte>(t.Name, t.Width, t.Height, t.Pixels)).ToList());
        return new GameArt(sprites, readFromCache: false);
    }

    private static Dictionary<string, Sprite>? FromCache(IReadOnlyList<CachedArray<byte>> entries, int expected)
    {
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            if (e.A <= 0 || e.B <= 0 || (long)e.A * e.B * 4 != e.Data.Length || !sprites.TryAdd(e.Name, new Sprite(e.Name, new Texture2D(e.Name, e.A, e.B, e.Data))))
            {
                return null;
            }
        }

        return sprites.Count == expected ? sprites : null;
    }

    // Largest pictures first (backgrounds, badges, panels), so they start early.
    internal static List<Func<Texture2D>> Jobs()
    {
        var jobs = new List<Func<Texture2D>>();
        foreach (var bg in BackgroundArt.All)
        {
            jobs.Add(() => BackgroundArt.Draw(bg));
        }

        foreach (var theme in CosmeticArt.Themes)
        {
            jobs.Add(() => BackgroundArt.Draw(theme.Background));
        }

        foreach (var (name, rgb, ray, _) in Rewards)
        {
            jobs.Add(() => UiArt.Badge(name, Paints.Hex(rgb), Paints.Hex(ray)));
        }

        jobs.AddRange(
        [
            () => UiArt.Panel("panel_tall", 900, 1240),
            () => UiArt.Panel("panel_wide", 900, 700),
            () => UiArt.Ribbon("ribbon_purple", 820, 200, Paints.Hex(0xAB47BC)),
            () => UiArt.Ribbon("ribbon_blue", 820, 200, Paints.Hex(0x5C6BC0)),
            () => UiArt.Ribbon("ribbon_red", 820, 200, Paints.Hex(0xE5534B)),
            CardArt.ChestOpen,
        ]);

        foreach (var face in FaceDesigns.All)
        {
            jobs.Add(() => CardArt.Face(face));
        }

        foreach (var back in CosmeticArt.Backs)
        {
            jobs.Add(() => CosmeticArt.Back(back));
        }

        foreach (var theme in CosmeticArt.Themes)
        {
            jobs.Add(() => CosmeticArt.ThemeSwatch(theme));
        }

        jobs.AddRange(
        [
            CardArt.Joker, CardArt.LockVeil, CardArt.Flash, CardArt.Back, CardArt.SlotPlaceholder, CardArt.ChestCard,
            UiArt.Coin, UiArt.Gear, UiArt.Retry, UiArt.BackArrow, UiArt.Close, UiArt.Check, UiArt.Hand, UiArt.ComboBar, UiArt.BarFill,
            UiArt.SoftDot, UiArt.SparkleSprite, UiArt.Confetti, UiArt.ShockRing,
            () => UiArt.Speaker(true), () => UiArt.Speaker(false), () => UiArt.Vibration(true), () => UiArt.Vibration(false),
            () => UiArt.StarIcon(true), () => UiArt.StarIcon(false),
            () => UiArt.Button("button_green", 520, 160, Paints.Hex(0x43C35A)),
            () => UiArt.Button("button_orange", 520, 160, Paints.Hex(0xFF9800)),
            () => UiArt.Button("button_blue", 520, 160, Paints.Hex(0x42A5F5)),
            () => UiArt.Button("button_small_green", 300, 130, Paints.Hex(0x43C35A)),
            () => UiArt.Button("button_small_orange", 300, 110, Paints.Hex(0xFF9800)),
            () => UiArt.RoundButton("round_blue", Paints.Hex(0x5C7CFA)),
            () => UiArt.RoundButton("round_orange", Paints.Hex(0xFF9800)),
            () => UiArt.RoundButton("round_green", Paints.Hex(0x43C35A)),
            () => UiArt.Panel("panel_small", 420, 300),
        ]);
        jobs.Add(UiArt.Lock);
        return jobs;
    }

    /// <summary>The named sprite; a missing name is a programming error in the templates, so it throws.</summary>
    public Sprite this[string name] =>
        _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No picture named '{name}'.");

    public bool HasSprite(string name) => _sprites.ContainsKey(name);

    /// <summary>The material of a face by its content name (the joker included), or none for an unknown name.</summary>
    public Material? FaceMaterial(string faceName) => _faceMaterials.GetValueOrDefault(faceName);

    public IEnumerable<string> FaceNames => FaceDesigns.All.Select(f => f.Name);
}
