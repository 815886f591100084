using MatchStack.Engine;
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

        Assert.Equal(0, GameData.TotalPlayerCurrency);
        Assert.Equal(0, GameData.LevelsFinished);
        Assert.Equal(0, GameData.BonusLevelsFinished);
        Assert.Equal(0, GameData.NoDeckLevelsPassed);
        Assert.True(GameData.MusicSetting);
        Assert.Equal(haptics, GameData.HapticsSetting);
        Assert.Equal(0, GameData.LastBackgroundIndex);
        Assert.False(GameData.IsTutorialJokerCompleted);
    }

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
        var property = key switch
        {
            "musicsettingkey" => typeof(GameData).GetProperty(nameof(GameData.MusicSetting))!,
            "hapticsettingkey" => typeof(GameData).GetProperty(nameof(GameData.HapticsSetting))!,
            _ => typeof(GameData).GetProperty(nameof(GameData.IsTutorialJokerCompleted))!,
        };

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

    [Fact]
    public void Values_persist_in_the_store_between_runs()
    {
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
    [InlineData(-5, -10L * int.MaxValue, int.MinValue)]
    public void Adding_coins_never_wraps(int start, long amount, int expected)
    {
        using var host = new HeadlessHost();
        GameData.TotalPlayerCurrency = start;

        GameData.AddCurrency(amount);

        Assert.Equal(expected, GameData.TotalPlayerCurrency);
    }
}
