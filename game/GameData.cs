using MatchStack.Engine;

namespace MatchStack.Game;

/// <summary>
/// What survives between runs: coins, three progress counters and two settings. Every read goes to the engine's
/// store and every write stores at once; the class holds no state of its own.
/// </summary>
public static class GameData
{
    public const string TotalPlayerCurrencyKey = "totalplayercurrency";
    public const string LevelsFinishedKey = "LevelsFinishedKey";
    public const string BonusLevelsFinishedKey = "BonusLevelsFinishedKey";
    public const string NoDeckLevelsFinishedKey = "NoDeckLevelsFinishedKey";
    public const string MusicSettingKey = "musicsettingkey";
    public const string HapticsSettingKey = "hapticsettingkey";
    public const string LastBackgroundKey = "lastbackgroundkey";
    public const string TutorialJokerKey = "tutorialjokerkey";
    public const string TutorialBasicsKey = "tutorialbasicskey";

    /// <summary>Every key the game keeps in the store (a replay starts from all of them).</summary>
    public static readonly string[] StoredKeys =
    [
        TotalPlayerCurrencyKey, LevelsFinishedKey, BonusLevelsFinishedKey, NoDeckLevelsFinishedKey, MusicSettingKey,
        HapticsSettingKey, LastBackgroundKey, TutorialJokerKey, TutorialBasicsKey,
    ];

    public static int TotalPlayerCurrency
    {
        get => GetInt(TotalPlayerCurrencyKey, 0);
        set
        {
            SetInt(TotalPlayerCurrencyKey, value);
            GameSignals.RaiseCoinsWritten(value);
        }
    }

    public static int LevelsFinished
    {
        get => GetInt(LevelsFinishedKey, 0);
        set => SetInt(LevelsFinishedKey, value);
    }

    public static int BonusLevelsFinished
    {
        get => GetInt(BonusLevelsFinishedKey, 0);
        set => SetInt(BonusLevelsFinishedKey, value);
    }

    public static int NoDeckLevelsPassed
    {
        get => GetInt(NoDeckLevelsFinishedKey, 0);
        set => SetInt(NoDeckLevelsFinishedKey, value);
    }

    public static bool MusicSetting
    {
        get => GetBool(MusicSettingKey, true);
        set => SetBool(MusicSettingKey, value);
    }

    public static bool HapticsSetting
    {
        get => GetBool(HapticsSettingKey, !Application.IsAndroid);
        set => SetBool(HapticsSettingKey, value);
    }

    public static int LastBackgroundIndex
    {
        get => GetInt(LastBackgroundKey, 0);
        set => SetInt(LastBackgroundKey, value);
    }

    public static bool IsTutorialJokerCompleted
    {
        get => GetBool(TutorialJokerKey, false);
        set => SetBool(TutorialJokerKey, value);
    }

    /// <summary>Adds coins without wrapping past the 32-bit limits.</summary>
    public static void AddCurrency(long amount)
    {
        var total = Math.Clamp(TotalPlayerCurrency + amount, int.MinValue, int.MaxValue);
        TotalPlayerCurrency = (int)total;
    }

    private static int GetInt(string key, int fallback) => PersistentStore.GetInt(key, fallback);

    private static void SetInt(string key, int value) => PersistentStore.SetInt(key, value);

    private static bool GetBool(string key, bool fallback) => PersistentStore.GetInt(key, fallback ? 1 : 0) != 0;

    private static void SetBool(string key, bool value) => PersistentStore.SetInt(key, value ? 1 : 0);
}
