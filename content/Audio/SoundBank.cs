/*
 * Builds the game's sound clips, either by synthesizing them or by reading back an earlier result.
 * Create derives a key, tries the cache, and accepts its content only if FromCache finds a
 * complete, well-formed set; otherwise Synthesize runs the music parts and effect recipes in
 * parallel and the result is offered to the cache. Both routes produce a dictionary by clip name,
 * which FromClips turns into the properties of an immutable bank. The names tie the pieces
 * together: recipes, cache entries, FromClips and Effects must use the same spelling. The recipes
 * work on a Synth of their own and share no mutable state, which is what lets them run side by
 * side.
 */
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using MatchStack.Content.Caching;
using MatchStack.Engine.Audio;

namespace MatchStack.Content.Audio;

/// <summary>
/// The game's sounds, synthesized at start. Each effect is short and soft-edged; the combo tone is a clear bell
/// so the pitch the game raises with each card is easy to hear.
/// </summary>
public sealed class SoundBank
{
    /// <summary>The cache file of the sounds.</summary>
    public const string CacheFile = "sounds.bin";

    // Part of the cache key beside the build of the synthesizer; raise it to force new sounds by hand.
    private const int Version = 1;

    /// <summary>
    /// Kept apart from the effect recipes because the music is mixed from several jobs rather than
    /// returned by one; it serves as both dictionary key and cache entry name.
    /// </summary>
    private const string MusicName = "music";

    /// <summary>
    /// Adding an effect here also takes a property, a line in FromClips and an entry in Effects.
    /// Synthesize finds a recipe's result by its position in this array, and FromCache takes the
    /// expected number of clips from its length.
    /// </summary>
    private static readonly (string Name, Func<float[]> Make)[] EffectRecipes =
    [
        ("phaseStart", MakePhaseStart), ("deckPress", MakeDeckPress), ("cardPress", MakeCardPress), ("wrongCard", MakeWrongCard),
        ("combo", MakeCombo), ("comboBombFuse", MakeFuse), ("comboBomb", MakeBomb), ("buttonPress", MakeButton),
        ("win", MakeWin), ("lose", MakeLose), ("bonusChestAppear", MakeChestAppear), ("bonusChestOpen", MakeChestOpen),
        ("leaderboardRoll", MakeLeaderboardRoll), ("leaderboardEnd", MakeLeaderboardEnd),
    ];

    /// <summary>
    /// The full set of expected names, 14 effects plus the music. It feeds the cache key and the
    /// completeness check, so both follow the recipe table without further edits.
    /// </summary>
    private static IEnumerable<string> ClipNames => EffectRecipes.Select(r => r.Name).Append(MusicName);

    /// <summary>
    /// Private, so a bank can only be made through Create and FromClips, which fill in the clips.
    /// </summary>
    private SoundBank()
    {
    }

    /// <summary>
    /// The null! on this and the other clip properties only quiets the compiler; FromClips assigns
    /// them during construction.
    /// </summary>
    public AudioClip PhaseStart { get; private init; } = null!;

    public AudioClip DeckPress { get; private init; } = null!;

    public AudioClip CardPress { get; private init; } = null!;

    public AudioClip WrongCard { get; private init; } = null!;

    public AudioClip Combo { get; private init; } = null!;

    public AudioClip ComboBombFuse { get; private init; } = null!;

    public AudioClip ComboBomb { get; private init; } = null!;

    public AudioClip ButtonPress { get; private init; } = null!;

    public AudioClip Win { get; private init; } = null!;

    public AudioClip Lose { get; private init; } = null!;

    public AudioClip BonusChestAppear { get; private init; } = null!;

    public AudioClip BonusChestOpen { get; private init; } = null!;

    /// <summary>The leaderboard's climb: a loop of rising ticks, played over and over while the player's slot moves.</summary>
    public AudioClip LeaderboardRoll { get; private init; } = null!;

    /// <summary>The leaderboard's landing flourish.</summary>
    public AudioClip LeaderboardEnd { get; private init; } = null!;

    public AudioClip Music { get; private init; } = null!;

    /// <summary>True when the sounds came from the cache rather than being synthesized.</summary>
    public bool ReadFromCache { get; private init; }

    /// <summary>Every effect by its slot name, in the sound player's slot order.</summary>
    public IReadOnlyList<(string Slot, AudioClip Clip)> Effects =>
    [
        ("phaseStart", PhaseStart), ("deckPress", DeckPress), ("cardPress", CardPress), ("wrongCard", WrongCard),
        ("combo", Combo), ("comboBombFuse", ComboBombFuse), ("comboBomb", ComboBomb), ("buttonPress", ButtonPress),
        ("win", Win), ("lose", Lose), ("bonusChestAppear", BonusChestAppear), ("bonusChestOpen", BonusChestOpen),
        ("leaderboardRoll", LeaderboardRoll), ("leaderboardEnd", LeaderboardEnd),
    ];

    /// <summary>
    /// Synthesizes every sound, or reads them back from the cache when it holds this build's sounds (and stores
    /// them there after synthesizing).
    /// </summary>
    public static SoundBank Create(GeneratedCache? cache = null)
    {
        // The clip names are part of what the key is made from, along with the version and the two
        // types.
        var key = GeneratedCache.KeyOf("sounds", Version, [typeof(SoundBank), typeof(AudioClip)], ClipNames);
        // Three cases fall through to synthesis: no cache was passed, the load gave nothing, or
        // the entries failed FromCache's checks.
        if (cache?.TryLoad<float>(CacheFile, key) is { } entries && FromCache(entries) is { } cached)
        {
            return FromClips(cached, readFromCache: true);
        }

        var clips = Synthesize();
        // The sample rate and sample count go in the two number slots that FromCache reads back as
        // A and B; the order here and the checks there must agree.
        cache?.Save(CacheFile, key, clips.Values.Select(c => new CachedArray<float>(c.Name, c.SampleRate, c.Samples.Length, c.Samples)).ToList());
        return FromClips(clips, readFromCache: false);
    }

    /// <summary>
    /// Every sound, made side by side: the music's parts (the longest work, so first) and the effects, one job per
    /// worker; the parts are mixed at the end.
    /// </summary>
    private static Dictionary<string, AudioClip> Synthesize()
    {
        // Music parts take indexes 0 to 3 and effects follow from 4, giving 18 jobs. The array
        // fixes that order, which the code after the loop relies on.
        var jobs = Enumerable.Range(0, MusicTrack.PartCount).Select(i => (Func<float[]>)(() => MusicTrack.Part(i)))
            .Concat(EffectRecipes.Select(r => r.Make))
            .ToArray();
        // One slot per job: workers write to different indexes, so no lock is needed, and ForEach
        // returns only once the jobs have finished.
        var made = new float[jobs.Length][];
        // NoBuffering hands out one index at a time. With chunks, a worker could take several long
        // music parts together while others ran idle. An exception in a job reaches the caller
        // wrapped in an AggregateException.
        Parallel.ForEach(
            Partitioner.Create(Enumerable.Range(0, jobs.Length), EnumerablePartitionerOptions.NoBuffering),
            i => made[i] = jobs[i]());

        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        for (var i = 0; i < EffectRecipes.Length; i++)
        {
            // Skips the music parts: phaseStart, recipe 0, is in made[4], and leaderboardEnd,
            // recipe 13, is in made[17].
            clips[EffectRecipes[i].Name] = Clip(EffectRecipes[i].Name, made[MusicTrack.PartCount + i]);
        }

        // The range copies references, not samples, and Mix sums into the first part's array.
        // After this call made[0] holds the whole mixed loop, no longer the first part alone.
        clips[MusicName] = Clip(MusicName, MusicTrack.Mix(made[..MusicTrack.PartCount]));
        return clips;
    }

    /// <summary>
    /// The indexer throws KeyNotFoundException for a missing name. Both callers pass a full set:
    /// FromCache has checked it and Synthesize has just made it.
    /// </summary>
    private static SoundBank FromClips(Dictionary<string, AudioClip> clips, bool readFromCache) => new()
    {
        ReadFromCache = readFromCache,
        PhaseStart = clips["phaseStart"],
        DeckPress = clips["deckPress"],
        CardPress = clips["cardPress"],
        WrongCard = clips["wrongCard"],
        Combo = clips["combo"],
        ComboBombFuse = clips["comboBombFuse"],
        ComboBomb = clips["comboBomb"],
        ButtonPress = clips["buttonPress"],
        Win = clips["win"],
        Lose = clips["lose"],
        BonusChestAppear = clips["bonusChestAppear"],
        BonusChestOpen = clips["bonusChestOpen"],
        LeaderboardRoll = clips["leaderboardRoll"],
        LeaderboardEnd = clips["leaderboardEnd"],
        Music = clips[MusicName],
    };

    // Every clip of the cache file, or none when any is malformed or missing.
    private static Dictionary<string, AudioClip>? FromCache(IReadOnlyList<CachedArray<float>> entries)
    {
        // Ordinal comparison makes names match by exact spelling and case, as in Synthesize.
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            // A different sample rate would play at the wrong pitch and speed, and a length
            // mismatch means a damaged entry. One bad entry rejects the whole set, so cached and
            // new clips are never mixed.
            if (e.A != Synth.SampleRate || e.B != e.Data.Length)
            {
                return null;
            }

            // TryAdd returns false for a repeated name, which also rejects the set.
            if (!clips.TryAdd(e.Name, new AudioClip(e.Name, e.Data, e.A)))
            {
                return null;
            }
        }

        // Keys are unique, so a count of 15 together with every expected name being present means
        // exactly the expected set, with no extra entries.
        return clips.Count == EffectRecipes.Length + 1 && ClipNames.All(clips.ContainsKey) ? clips : null;
    }

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, Synth.SampleRate);

    /// <summary>
    /// A rising noise sweep leads into four bell notes of a C major arpeggio. As in the other
    /// recipes, the volumes inside set the balance between layers and the closing Normalized call
    /// sets the clip's level. The last bell starts at 0.33 s and, with its length and release, ends
    /// at 0.63 s, inside the 0.7 s buffer; longer notes need a longer Synth.
    /// </summary>
    private static float[] MakePhaseStart()
    {
        var s = new Synth(0.7f);
        s.Noise(0f, 0.3f, 0.25f, 400f, 4000f, attack: 0.2f, release: 0.1f);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            s.Note(0.12f + (i * 0.07f), 0.05f, Synth.Midi(notes[i]), Wave.Bell, 0.5f, decay: 7f, release: 0.25f);
        }

        return s.Normalized(0.7f);
    }

    /// <summary>
    /// High-passed noise gives the papery snap, and a sine falling from 190 to 120 Hz puts a soft
    /// thump beneath it.
    /// </summary>
    private static float[] MakeDeckPress()
    {
        var s = new Synth(0.2f);
        s.Noise(0f, 0.06f, 0.8f, 5000f, 1800f, attack: 0.001f, decay: 25f, release: 0.04f, highPass: true);
        s.Note(0f, 0.05f, 190f, Wave.Sine, 0.5f, decay: 30f, endFreq: 120f);
        return s.Normalized(0.6f);
    }

    /// <summary>
    /// A 10 ms click marks the touch, and a short sine dropping from 1320 to 990 Hz gives it a
    /// pitch.
    /// </summary>
    private static float[] MakeCardPress()
    {
        var s = new Synth(0.15f);
        s.Noise(0f, 0.01f, 0.5f, 7000f, decay: 90f, highPass: true);
        s.Note(0f, 0.05f, 1320f, Wave.Sine, 0.6f, decay: 45f, endFreq: 990f, release: 0.05f);
        return s.Normalized(0.55f);
    }

    /// <summary>
    /// Two falling tones, the second sliding down a further whole tone from note 48 to 46, over a
    /// low sine that spans both: 0.37 s is the end of the second tone, 0.15 + 0.22.
    /// </summary>
    private static float[] MakeWrongCard()
    {
        var s = new Synth(0.5f);
        s.Note(0f, 0.14f, Synth.Midi(52), Wave.SoftSquare, 0.35f, decay: 3f, release: 0.04f);
        s.Note(0.15f, 0.22f, Synth.Midi(48), Wave.SoftSquare, 0.35f, decay: 4f, release: 0.08f, endFreq: Synth.Midi(46));
        s.Note(0f, 0.37f, Synth.Midi(40), Wave.Sine, 0.3f, decay: 4f);
        return s.Normalized(0.5f);
    }

    private static float[] MakeCombo()
    {
        // A bright bell with a tiny upward chirp: a clear pitch the game then raises per card.
        var s = new Synth(0.35f);
        // Note 81 (880 Hz) carries the pitch. Note 88 adds a fifth above that fades faster, and
        // the 20 ms slide from 76 ends on 81, so the chirp lands on the main tone.
        s.Note(0f, 0.04f, Synth.Midi(81), Wave.Bell, 0.7f, attack: 0.002f, decay: 10f, release: 0.25f);
        s.Note(0f, 0.03f, Synth.Midi(88), Wave.Sine, 0.25f, attack: 0.002f, decay: 20f, release: 0.1f);
        s.Note(0f, 0.02f, Synth.Midi(76), Wave.Sine, 0.2f, decay: 30f, endFreq: Synth.Midi(81));
        return s.Normalized(0.6f);
    }

    /// <summary>
    /// The tone climbs two octaves, 220 to 880 Hz, under a brightening hiss to build tension. Both
    /// last 0.88 s with a 0.03 s release, ending just before the 0.92 s buffer does.
    /// </summary>
    private static float[] MakeFuse()
    {
        var s = new Synth(0.92f);
        s.Noise(0f, 0.88f, 0.45f, 3000f, 9000f, attack: 0.05f, release: 0.03f, highPass: true);
        s.Note(0f, 0.88f, 220f, Wave.Triangle, 0.18f, attack: 0.2f, release: 0.03f, endFreq: 880f, vibrato: 0.02f);
        for (var i = 0; i < 14; i++)
        {
            // Fourteen crackles, 0.06 s apart from 0.05 to 0.83 s, so they stop before the hiss
            // does.
            s.Noise(0.05f + (i * 0.06f), 0.004f, 0.6f, 8000f, decay: 200f, highPass: true);
        }

        return s.Normalized(0.55f);
    }

    /// <summary>
    /// Three layers: a sine dropping from 110 to 35 Hz for the boom, noise darkening from 2500 to
    /// 150 Hz for the blast, and a 50 ms bright burst for the crack at the front.
    /// </summary>
    private static float[] MakeBomb()
    {
        var s = new Synth(1.1f);
        s.Note(0f, 0.7f, 110f, Wave.Sine, 0.9f, attack: 0.002f, decay: 5f, endFreq: 35f, release: 0.3f);
        s.Noise(0f, 0.5f, 1.2f, 2500f, 150f, attack: 0.002f, decay: 6f, release: 0.3f);
        s.Noise(0f, 0.05f, 0.6f, 9000f, decay: 40f, highPass: true);
        return s.Normalized(0.8f);
    }

    /// <summary>
    /// A falling blip from 720 to 420 Hz, with a 20 ms tone an octave above its start to sharpen
    /// the attack.
    /// </summary>
    private static float[] MakeButton()
    {
        var s = new Synth(0.15f);
        s.Note(0f, 0.06f, 720f, Wave.Sine, 0.7f, attack: 0.002f, decay: 20f, endFreq: 420f, release: 0.04f);
        s.Note(0f, 0.02f, 1440f, Wave.Sine, 0.2f, decay: 60f);
        return s.Normalized(0.55f);
    }

    private static float[] MakeWin()
    {
        var s = new Synth(1.9f);
        int[] run = [72, 76, 79, 84, 88];
        for (var i = 0; i < run.Length; i++)
        {
            // The fifth and last run note starts at 0.44 s, so the run is over before the chord
            // enters at 0.6 s.
            s.Note(i * 0.11f, 0.09f, Synth.Midi(run[i]), Wave.Bell, 0.45f, decay: 4f, release: 0.2f);
        }

        foreach (var n in new[] { 72, 76, 79, 84 })
        {
            // The chord with its release ends at 1.85 s, which nearly uses up the 1.9 s buffer; a
            // later start or longer release needs a larger one.
            s.Note(0.6f, 0.9f, Synth.Midi(n), Wave.Triangle, 0.18f, attack: 0.02f, decay: 2f, release: 0.35f, vibrato: 0.003f);
            s.Note(0.6f, 0.2f, Synth.Midi(n + 12), Wave.Bell, 0.12f, decay: 5f, release: 0.3f);
        }

        s.Note(0.6f, 0.9f, Synth.Midi(48), Wave.Sine, 0.35f, attack: 0.01f, decay: 2f, release: 0.3f);
        return s.Normalized(0.75f);
    }

    /// <summary>
    /// Steps down in semitones from 67 to 65, then settles on a held 64 with vibrato and a bass two
    /// octaves below. The held note starts at 0.84 s, three steps of 0.28, so changing the step or
    /// the number of notes means moving it too.
    /// </summary>
    private static float[] MakeLose()
    {
        var s = new Synth(1.5f);
        int[] fall = [67, 66, 65];
        for (var i = 0; i < fall.Length; i++)
        {
            s.Note(i * 0.28f, 0.22f, Synth.Midi(fall[i]), Wave.Triangle, 0.4f, attack: 0.01f, decay: 2f, release: 0.06f);
        }

        s.Note(0.84f, 0.5f, Synth.Midi(64), Wave.Triangle, 0.4f, attack: 0.01f, decay: 1.5f, release: 0.15f, vibrato: 0.012f);
        s.Note(0.84f, 0.5f, Synth.Midi(40), Wave.Sine, 0.3f, attack: 0.02f, decay: 2f, release: 0.15f);
        return s.Normalized(0.6f);
    }

    /// <summary>
    /// A G major arpeggio over two octaves, its bells 0.05 s apart so that their 0.3 s releases
    /// overlap into a shimmer, with airy noise and a soft low note beneath.
    /// </summary>
    private static float[] MakeChestAppear()
    {
        var s = new Synth(1.0f);
        int[] notes = [79, 83, 86, 91, 95, 98];
        for (var i = 0; i < notes.Length; i++)
        {
            s.Note(i * 0.05f, 0.03f, Synth.Midi(notes[i]), Wave.Bell, 0.4f, decay: 8f, release: 0.3f);
        }

        s.Noise(0f, 0.4f, 0.2f, 6000f, 12000f, attack: 0.1f, release: 0.3f, highPass: true);
        s.Note(0.3f, 0.4f, Synth.Midi(67), Wave.Triangle, 0.2f, attack: 0.05f, decay: 2f, release: 0.2f);
        return s.Normalized(0.6f);
    }

    private static float[] MakeChestOpen()
    {
        var s = new Synth(1.3f);
        // A fixed seed makes the sparkle look random yet come out identical on every run.
        var seed = 7u;
        for (var i = 0; i < 18; i++)
        {
            // The generator relies on uint arithmetic wrapping around on overflow. The first step
            // gives 7 * 1664525 + 1013904223 = 1025555898.
            seed = (seed * 1664525u) + 1013904223u;
            // The top four bits pick one of 16 notes, 88 to 103; the first seed gives 3, so note
            // 91.
            var note = 88 + (int)(seed >> 28);
            // Three other bits delay the note by up to 0.021 s, less than the 0.045 s step, so the
            // notes stay in order. The shift binds tighter than the mask; the first seed yields 2,
            // a delay of 0.006 s.
            s.Note((i * 0.045f) + ((seed >> 20 & 7) * 0.003f), 0.02f, Synth.Midi(note), Wave.Bell, 0.3f, decay: 14f, release: 0.15f);
        }

        foreach (var n in new[] { 72, 76, 79, 84 })
        {
            s.Note(0.15f, 0.7f, Synth.Midi(n), Wave.Triangle, 0.15f, attack: 0.03f, decay: 2.5f, release: 0.3f);
        }

        return s.Normalized(0.65f);
    }

    // Four ticks climbing a step each; the loop's length is a whole number of beats and it ends in silence, so
    // played over and over it keeps an even pulse without a click at the seam.
    private static float[] MakeLeaderboardRoll()
    {
        // Four ticks of 0.12 s make exactly 0.48 s; changing the number of notes or the step means
        // changing this length as well, or the pulse stumbles at the seam.
        var s = new Synth(0.48f);
        int[] notes = [76, 79, 83, 86];
        for (var i = 0; i < notes.Length; i++)
        {
            // The last tick starts at 0.36 s and is released by 0.43 s, leaving about 0.05 s of
            // silence before the loop restarts.
            s.Note(i * 0.12f, 0.02f, Synth.Midi(notes[i]), Wave.Bell, 0.5f, attack: 0.002f, decay: 28f, release: 0.05f);
            s.Noise(i * 0.12f, 0.008f, 0.25f, 6000f, decay: 150f, highPass: true);
        }

        return s.Normalized(0.55f);
    }

    /// <summary>
    /// A quick four-note run, its last note at 0.18 s, leads into a held C major chord with a noise
    /// shimmer at 0.25 s. The chord's release ends at 1.3 s, within the 1.4 s buffer.
    /// </summary>
    private static float[] MakeLeaderboardEnd()
    {
        var s = new Synth(1.4f);
        int[] run = [79, 84, 88, 91];
        for (var i = 0; i < run.Length; i++)
        {
            s.Note(i * 0.06f, 0.05f, Synth.Midi(run[i]), Wave.Bell, 0.4f, decay: 6f, release: 0.25f);
        }

        foreach (var n in new[] { 72, 79, 84, 88 })
        {
            s.Note(0.25f, 0.7f, Synth.Midi(n), Wave.Triangle, 0.16f, attack: 0.02f, decay: 2.2f, release: 0.35f, vibrato: 0.004f);
        }

        s.Noise(0.25f, 0.5f, 0.15f, 7000f, 12000f, attack: 0.05f, release: 0.3f, highPass: true);
        return s.Normalized(0.7f);
    }
}
