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
        host.Runtime.Platform.IsAndroid = android;

        Assert.Equal(0, GameData.Of(host.Runtime).TotalPlayerCurrency);
        Assert.Equal(0, GameData.Of(host.Runtime).LevelsFinished);
        Assert.Equal(0, GameData.Of(host.Runtime).BonusLevelsFinished);
        Assert.Equal(0, GameData.Of(host.Runtime).NoDeckLevelsPassed);
        Assert.True(GameData.Of(host.Runtime).MusicSetting);
        Assert.Equal(haptics, GameData.Of(host.Runtime).HapticsSetting);
        Assert.Equal(0, GameData.Of(host.Runtime).LastBackgroundIndex);
        Assert.False(GameData.Of(host.Runtime).IsTutorialJokerCompleted);
    }

    public static TheoryData<string, Action<GameData>> Writes => new()
    {
        { "totalplayercurrency", data => data.TotalPlayerCurrency = 7 },
        { "LevelsFinishedKey", data => data.LevelsFinished = 7 },
        { "BonusLevelsFinishedKey", data => data.BonusLevelsFinished = 7 },
        { "NoDeckLevelsFinishedKey", data => data.NoDeckLevelsPassed = 7 },
        { "lastbackgroundkey", data => data.LastBackgroundIndex = 7 },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Each_counter_writes_only_its_own_key(string key, Action<GameData> write)
    {
        var store = new MemoryKeyValueStore();
        using var host = new HeadlessHost(store);

        write(GameData.Of(host.Runtime));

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
        var data = GameData.Of(host.Runtime);
        var property = key switch
        {
            "musicsettingkey" => typeof(GameData).GetProperty(nameof(GameData.MusicSetting))!,
            "hapticsettingkey" => typeof(GameData).GetProperty(nameof(GameData.HapticsSetting))!,
            _ => typeof(GameData).GetProperty(nameof(GameData.IsTutorialJokerCompleted))!,
        };

        store.SetInt(key, 2);
        Assert.True((bool)property.GetValue(data)!);
        store.SetInt(key, -1);
        Assert.True((bool)property.GetValue(data)!);
        store.SetInt(key, 0);
        Assert.False((bool)property.GetValue(data)!);

        property.SetValue(data, true);
        Assert.Equal(1, store.Values[key]);
        property.SetValue(data, false);
        Assert.Equal(0, store.Values[key]);
    }

    [Fact]
    public void Values_persist_in_the_store_between_runs()
    {
        var store = new MemoryKeyValueStore();
        using (var first = new HeadlessHost(store))
        {
            GameData.Of(first.Runtime).LevelsFinished = 4;
            GameData.Of(first.Runtime).MusicSetting = false;
        }

        using var again = new HeadlessHost(store);
        Assert.Equal(4, GameData.Of(again.Runtime).LevelsFinished);
        Assert.False(GameData.Of(again.Runtime).MusicSetting);
    }

    [Theory]
    [InlineData(100, 50, 150)]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(5, -10L * int.MaxValue, 0)]
    [InlineData(-5, 10, 10)] // a negative stored total reads as 0
    public void Adding_coins_never_wraps(int start, long amount, int expected)
    {
        using var host = new HeadlessHost();
        GameData.Of(host.Runtime).TotalPlayerCurrency = start;

        GameData.Of(host.Runtime).AddCurrency(amount);

        Assert.Equal(expected, GameData.Of(host.Runtime).TotalPlayerCurrency);
    }

    public static TheoryData<string, Func<GameData, int>> Counts => new()
    {
        { "totalplayercurrency", data => data.TotalPlayerCurrency },
        { "LevelsFinishedKey", data => data.LevelsFinished },
        { "BonusLevelsFinishedKey", data => data.BonusLevelsFinished },
        { "NoDeckLevelsFinishedKey", data => data.NoDeckLevelsPassed },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void A_negative_stored_count_reads_as_0_with_one_warning(string key, Func<GameData, int> read)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(key, -4);
        using var host = new HeadlessHost(store);
        using var log = Log.Capture();

        var reads = Enumerable.Range(0, 5).Select(_ => read(GameData.Of(host.Runtime))).ToList();

        Assert.All(reads, r => Assert.Equal(0, r));
        Assert.Contains(key, Assert.Single(log.Warnings), StringComparison.Ordinal);
        Assert.Equal(-4, store.Values[key]);
    }

    [Fact]
    public void Negative_stored_counters_choose_the_tutorial_as_level_1()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(GameData.LevelsFinishedKey, -5);
        store.SetInt(GameData.BonusLevelsFinishedKey, -1);
        using var host = new HeadlessHost(store);
        var levels = new GameLevelsData { tutorialLevel = new LevelInfo { Id = "t" }, initialLevels = { new LevelInfo { Id = "i0" } } };

        var chosen = levels.GetLevelInfo(GameData.Of(host.Runtime));

        Assert.Equal(("t", 1), (chosen?.Id, chosen?.LevelAsInt));
        Assert.Equal(1, MatchStack.Content.Scenes.LevelSelectionScreen.NextLevelNumber(host.Runtime));
    }

    [Theory]
    [InlineData(0, 0, 0, 0L)]
    [InlineData(3, 1, 1, 5L)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, 3L * int.MaxValue)]
    public void Levels_won_and_the_next_level_number_are_summed_in_64_bits(int f, int b, int n, long won)
    {
        using var host = new HeadlessHost();
        (GameData.Of(host.Runtime).LevelsFinished, GameData.Of(host.Runtime).BonusLevelsFinished, GameData.Of(host.Runtime).NoDeckLevelsPassed) = (f, b, n);

        Assert.Equal(won, GameData.SumOfCounters(f, b, n));
        Assert.Equal(won, GameData.Of(host.Runtime).LevelsWon);
        Assert.Equal(won + 1, MatchStack.Content.Scenes.LevelSelectionScreen.NextLevelNumber(host.Runtime));
    }
}
