/*
 * Checks how GameData turns stored integers into settings and counters, and what it writes back.
 * Its static properties work on the store of the running HeadlessHost, so each test creates a host
 * before using them. Tests that need older, damaged or unusual values put them in a memory store
 * or a JSON file first, then compare what GameData reads or what the store holds afterwards.
 */
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Storage;
using MatchStack.Game;

namespace MatchStack.Tests.Game;

public sealed class GameDataTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_fresh_install_reads_the_defaults(bool android, bool haptics)
    {
        using var host = new HeadlessHost();
        // The platform is set after the host is built, so the haptics default has to be worked out
        // when the setting is read.
        host.Runtime.Platform.IsAndroid = android;

        Assert.Equal(0, GameData.TotalPlayerCurrency);
        Assert.Equal(0, GameData.LevelsFinished);
        Assert.Equal(0, GameData.BonusLevelsFinished);
        Assert.Equal(0, GameData.NoDeckLevelsPassed);
        Assert.True(GameData.MusicSetting);
        Assert.Equal(haptics, GameData.HapticsSetting);
        Assert.Equal(0, GameData.LastBackgroundIndex);
        Assert.False(GameData.IsTutorialJokerCompleted);
    }

    /// <summary>
    /// The writes are wrapped in actions because they must run inside the test, once its host and
    /// store exist.
    /// </summary>
    public static TheoryData<string, Action> Writes => new()
    {
        { "totalplayercurrency", () => GameData.TotalPlayerCurrency = 7 },
        { "LevelsFinishedKey", () => GameData.LevelsFinished = 7 },
        { "BonusLevelsFinishedKey", () => GameData.BonusLevelsFinished = 7 },
        { "NoDeckLevelsFinishedKey", () => GameData.NoDeckLevelsPassed = 7 },
        { "lastbackgroundkey", () => GameData.LastBackgroundIndex = 7 },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Each_counter_writes_only_its_own_key(string key, Action write)
    {
        var store = new MemoryKeyValueStore();
        using var host = new HeadlessHost(store);

        write();

        // Comparing the whole dictionary also catches a write to any second key.
        Assert.Equal(new Dictionary<string, int> { [key] = 7 }, store.Values);
    }

    [Theory]
    [InlineData("musicsettingkey")]
    [InlineData("hapticsettingkey")]
    [InlineData("tutorialjokerkey")]
    public void Booleans_read_any_non_zero_as_true_and_store_one_or_zero(string key)
    {
        var store = new MemoryKeyValueStore();
        using var host = new HeadlessHost(store);
        // The three properties are static, so reflection lets one test body cover them and
        // GetValue and SetValue take null as the target.
        var property = key switch
        {
            "musicsettingkey" => typeof(GameData).GetProperty(nameof(GameData.MusicSetting))!,
            "hapticsettingkey" => typeof(GameData).GetProperty(nameof(GameData.HapticsSetting))!,
            _ => typeof(GameData).GetProperty(nameof(GameData.IsTutorialJokerCompleted))!,
        };

        // The store is changed behind GameData's back between reads, so a value remembered from an
        // earlier read would fail here.
        store.SetInt(key, 2);
        Assert.True((bool)property.GetValue(null)!);
        store.SetInt(key, -1);
        Assert.True((bool)property.GetValue(null)!);
        store.SetInt(key, 0);
        Assert.False((bool)property.GetValue(null)!);

        property.SetValue(null, true);
        Assert.Equal(1, store.Values[key]);
        property.SetValue(null, false);
        Assert.Equal(0, store.Values[key]);
    }

    // Saves from before the volumes, and what an older build makes of a save written here: the sound switch is
    // "a volume above 0" both ways.
    [Theory]
    [InlineData("""{"musicsettingkey":1}""", 100, 100)]
    [InlineData("""{"musicsettingkey":0,"hapticsettingkey":1}""", 0, 0)]
    [InlineData("""{"musicsettingkey":0,"musicvolumekey":30,"effectsvolumekey":80}""", 0, 0)]
    [InlineData("""{"musicsettingkey":1,"musicvolumekey":30,"effectsvolumekey":0}""", 30, 0)]
    [InlineData("""{"musicsettingkey":1,"musicvolumekey":0,"effectsvolumekey":0}""", 100, 100)]
    [InlineData("""{"musicvolumekey":250,"effectsvolumekey":-4}""", 100, 0)]
    public void Volumes_read_from_old_and_new_saves(string file, int music, int effects)
    {
        // Each row gets its own folder, and the finally block removes it even when an assertion
        // fails.
        var folder = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(folder.FullName, "progress.json");
            File.WriteAllText(path, file);
            using var host = new HeadlessHost(new FileKeyValueStore(path, flushToDisk: false));
            // A switch of 0 silences stored volumes of 30 and 80. A switch of 1 with both volumes
            // at 0 reads as 100 and 100, since the switch says there is sound. Without a switch,
            // 250 and -4 are brought into range as 100 and 0.
            Assert.Equal((music, effects), (GameData.MusicVolume, GameData.EffectsVolume));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(30, 0, 1)]
    [InlineData(0, 45, 1)]
    [InlineData(0, 0, 0)]
    public void Writing_the_volumes_keeps_the_old_switch_true_to_them(int music, int effects, int switchStored)
    {
        var folder = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(folder.FullName, "progress.json");
            // The first host is disposed before the file is opened again, so the checks below see
            // only what reached the disk.
            using (var host = new HeadlessHost(new FileKeyValueStore(path, flushToDisk: false)))
            {
                GameData.SetVolumes(music, effects);
                host.Step();
            }

            // What a build that knows only the switch reads, and this one again after that build turned sound off.
            var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path)).RootElement;
            // One volume above 0 is enough to store the switch as 1: music 0 with effects 45 still
            // gives 1.
            Assert.Equal(switchStored, saved.GetProperty(GameData.MusicSettingKey).GetInt32());
            var store = new FileKeyValueStore(path, flushToDisk: false);
            using var again = new HeadlessHost(store);
            Assert.Equal((music, effects), (GameData.MusicVolume, GameData.EffectsVolume));
            // Only the switch changes here. The stored volumes stay as they were, yet both must
            // now read as 0.
            store.SetInt(GameData.MusicSettingKey, 0);
            Assert.Equal((0, 0), (GameData.MusicVolume, GameData.EffectsVolume));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(null, 100)]
    [InlineData(125, 125)]
    [InlineData(150, 150)]
    [InlineData(130, 100)]
    [InlineData(-5, 100)]
    public void The_text_size_reads_only_the_offered_sizes(int? stored, int expected)
    {
        var store = new MemoryKeyValueStore();
        // A null row leaves the key absent, which tests the default of 100 rather than a stored
        // value.
        if (stored is { } value)
        {
            store.SetInt(GameData.TextSizeKey, value);
        }

        using var host = new HeadlessHost(store);
        // A size that is not offered falls back to 100 and is not rounded to a near one: 130 gives
        // 100, not 125.
        Assert.Equal(expected, GameData.TextSize);
    }

    [Fact]
    public void Values_persist_in_the_store_between_runs()
    {
        // Both hosts share this store and the first is disposed, so the second can get the values
        // only from the store.
        var store = new MemoryKeyValueStore();
        using (new HeadlessHost(store))
        {
            GameData.LevelsFinished = 4;
            GameData.MusicSetting = false;
        }

        using var again = new HeadlessHost(store);
        Assert.Equal(4, GameData.LevelsFinished);
        Assert.False(GameData.MusicSetting);
    }

    [Theory]
    [InlineData(100, 50, 150)]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(5, -10L * int.MaxValue, 0)]
    [InlineData(-5, 10, 10)] // a negative stored total reads as 0
    public void Adding_coins_never_wraps(int start, long amount, int expected)
    {
        using var host = new HeadlessHost();
        GameData.TotalPlayerCurrency = start;

        // The amount is a long, so it can exceed the int range in either direction. The total
        // stops at the ends: int.MaxValue - 10 plus 100 gives int.MaxValue, and 5 minus ten times
        // int.MaxValue gives 0.
        GameData.AddCurrency(amount);

        Assert.Equal(expected, GameData.TotalPlayerCurrency);
    }

    /// <summary>
    /// Reads are delayed as functions so that they run against the host and the seeded store of the
    /// test.
    /// </summary>
    public static TheoryData<string, Func<int>> Counts => new()
    {
        { "totalplayercurrency", () => GameData.TotalPlayerCurrency },
        { "LevelsFinishedKey", () => GameData.LevelsFinished },
        { "BonusLevelsFinishedKey", () => GameData.BonusLevelsFinished },
        { "NoDeckLevelsFinishedKey", () => GameData.NoDeckLevelsPassed },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void A_negative_stored_count_reads_as_0_with_one_warning(string key, Func<int> read)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(key, -4);
        using var host = new HeadlessHost(store);
        // Capture has to start before the first read, because that read may give the only warning.
        using var log = Log.Capture();

        var reads = Enumerable.Range(0, 5).Select(_ => read()).ToList();

        Assert.All(reads, r => Assert.Equal(0, r));
        Assert.Contains(key, Assert.Single(log.Warnings), StringComparison.Ordinal);
        // Reading must not repair the save: the stored -4 stays although 0 is returned.
        Assert.Equal(-4, store.Values[key]);
    }

    [Fact]
    public void Negative_stored_counters_choose_the_tutorial_as_level_1()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(GameData.LevelsFinishedKey, -5);
        store.SetInt(GameData.BonusLevelsFinishedKey, -1);
        using var host = new HeadlessHost(store);
        // Both negative counters count as 0, so the level number is 0 + 0 + 0 + 1 = 1, which
        // selects the tutorial. Added as stored they would give -5.
        var levels = new GameLevelsData { tutorialLevel = new LevelInfo { Id = "t" }, initialLevels = { new LevelInfo { Id = "i0" } } };

        var chosen = levels.GetLevelInfo();

        Assert.Equal(("t", 1), (chosen?.Id, chosen?.LevelAsInt));
        Assert.Equal(1, MatchStack.Content.Scenes.LevelSelectionScreen.NextLevelNumber);
    }

    [Theory]
    [InlineData(0, 0, 0, 0L)]
    [InlineData(3, 1, 1, 5L)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, 3L * int.MaxValue)]
    public void Levels_won_and_the_next_level_number_are_summed_in_64_bits(int f, int b, int n, long won)
    {
        using var host = new HeadlessHost();
        (GameData.LevelsFinished, GameData.BonusLevelsFinished, GameData.NoDeckLevelsPassed) = (f, b, n);

        // Three counters at int.MaxValue add up to 6442450941, which an int cannot hold, so both
        // the sum and the number after it must stay long.
        Assert.Equal(won, GameData.SumOfCounters(f, b, n));
        Assert.Equal(won, GameData.LevelsWon);
        Assert.Equal(won + 1, MatchStack.Content.Scenes.LevelSelectionScreen.NextLevelNumber);
    }
}
