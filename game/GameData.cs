using System.Runtime.CompilerServices;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Storage;

namespace MatchStack.Game;

/// <summary>
/// What survives between runs: coins, three progress counters and two settings. Every read goes to the engine's
/// store and every write stores at once; the class holds no state of its own. Coins and counters are never
/// negative: a negative stored value (a hand-edited or damaged save) reads as 0, with one warning per key.
/// </summary>
public static class GameData
{
    // Which keys already brought their warning, per store, so a bad value read every frame warns once.
    private static readonly ConditionalWeakTable<IKeyValueStore, HashSet<string>> Warned = new();

    public const string TotalPlayerCurrencyKey = "totalplayercurrency";
    public const string LevelsFinishedKey = "LevelsFinishedKey";
    public const string BonusLevelsFinishedKey = "BonusLevelsFinishedKey";
    public const string NoDeckLevelsFinishedKey = "NoDeckLevelsFinishedKey";
    public const string MusicSettingKey = "musicsettingkey";
    public const string HapticsSettingKey = "hapticsettingkey";
    public const string LastBackgroundKey = "lastbackgroundkey";
    public const string TutorialJokerKey = "tutorialjokerkey";
    public const string TutorialBasicsKey = "tutorialbasicskey";
    public const string CosmeticsOwnedKey = "cosmeticsownedkey";
    public const string CardBackKey = "cardbackkey";
    public const string TableThemeKey = "tablethemekey";
    public const string MusicVolumeKey = "musicvolumekey";
    public const string EffectsVolumeKey = "effectsvolumekey";
    public const string ReduceMotionKey = "reducemotionkey";
    public const string TextSizeKey = "textsizekey";

    /// <summary>The text sizes the settings offer, in percent of the authored sizes.</summary>
    public static readonly int[] TextSizes = [100, 125, 150];

    /// <summary>A volume in percent when none is stored (or an older save turned sound on again).</summary>
    public const int DefaultVolume = 100;

    /// <summary>Every key the game keeps in the store (a replay starts from all of them).</summary>
    public static readonly string[] StoredKeys =
    [
        TotalPlayerCurrencyKey, LevelsFinishedKey, BonusLevelsFinishedKey, NoDeckLevelsFinishedKey, MusicSettingKey,
        HapticsSettingKey, LastBackgroundKey, TutorialJokerKey, TutorialBasicsKey, CosmeticsOwnedKey, CardBackKey, TableThemeKey,
        MusicVolumeKey, EffectsVolumeKey, ReduceMotionKey, TextSizeKey,
    ];

    public static int TotalPlayerCurrency
    {
        get => GetCount(TotalPlayerCurrencyKey);
        set
        {
            SetInt(TotalPlayerCurrencyKey, value);
            GameSignals.RaiseCoinsWritten(value);
        }
    }

    public static int LevelsFinished
    {
        get => GetCount(LevelsFinishedKey);
        set => SetInt(LevelsFinishedKey, value);
    }

    public static int BonusLevelsFinished
    {
        get => GetCount(BonusLevelsFinishedKey);
        set => SetInt(BonusLevelsFinishedKey, value);
    }

    public static int NoDeckLevelsPassed
    {
        get => GetCount(NoDeckLevelsFinishedKey);
        set => SetInt(NoDeckLevelsFinishedKey, value);
    }

    public static bool MusicSetting
    {
        get => GetBool(MusicSettingKey, true);
        set => SetBool(MusicSettingKey, value);
    }

    /// <summary>The music's volume in percent, 0 to 100; 0 whenever the sound switch is off.</summary>
    public static int MusicVolume => Volumes.Music;

    /// <summary>The sound effects' volume in percent, 0 to 100; 0 whenever the sound switch is off.</summary>
    public static int EffectsVolume => Volumes.Effects;

    // The sound switch stays what it always meant, "some sound is on": a save from before the volumes reads with
    // both at their default or both at 0, and a save written here still reads right where only the switch is known.
    // A switch on over two stored zeros was turned back on by such a reader, so it means the defaults again.
    private static (int Music, int Effects) Volumes
    {
        get
        {
            if (!MusicSetting)
            {
                return (0, 0);
            }

            var music = Math.Clamp(GetInt(MusicVolumeKey, DefaultVolume), 0, 100);
            var effects = Math.Clamp(GetInt(EffectsVolumeKey, DefaultVolume), 0, 100);
            return music == 0 && effects == 0 ? (DefaultVolume, DefaultVolume) : (music, effects);
        }
    }

    /// <summary>Stores both volumes (percent, kept within 0 to 100) and the sound switch as "either above 0".</summary>
    public static void SetVolumes(int music, int effects)
    {
        music = Math.Clamp(music, 0, 100);
        effects = Math.Clamp(effects, 0, 100);
        SetInt(MusicVolumeKey, music);
        SetInt(EffectsVolumeKey, effects);
        MusicSetting = music > 0 || effects > 0;
    }

    /// <summary>No screen shake, no flashes, shorter flights and tweens, long animations skipped.</summary>
    public static bool ReduceMotion
    {
        get => GetBool(ReduceMotionKey, false);
        set => SetBool(ReduceMotionKey, value);
    }

    /// <summary>The text size in percent, one of <see cref="TextSizes"/>; anything else stored reads as 100.</summary>
    public static int TextSize
    {
        get => GetInt(TextSizeKey, 100) is var size && Array.IndexOf(TextSizes, size) >= 0 ? size : 100;
        set => SetInt(TextSizeKey, Array.IndexOf(TextSizes, value) >= 0 ? value : 100);
    }

    public static bool HapticsSetting
    {
        get => GetBool(HapticsSettingKey, !Engine.Platform.IsAndroid);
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

    /// <summary>The shop items bought, one bit per item code (bit 0 unused: code 0 is the free default).</summary>
    public static int CosmeticsOwned
    {
        get => GetInt(CosmeticsOwnedKey, 0);
        set => SetInt(CosmeticsOwnedKey, value);
    }

    /// <summary>The chosen card back's item code; 0 is the game's own.</summary>
    public static int CardBack
    {
        get => GetCount(CardBackKey);
        set => SetInt(CardBackKey, value);
    }

    /// <summary>The chosen table theme's item code; 0 is the game's own backgrounds, changing every few levels.</summary>
    public static int TableTheme
    {
        get => GetCount(TableThemeKey);
        set => SetInt(TableThemeKey, value);
    }

    /// <summary>Levels won of all types, the sum made in 64 bits so that no counter can wrap it.</summary>
    public static long LevelsWon => SumOfCounters(LevelsFinished, BonusLevelsFinished, NoDeckLevelsPassed);

    /// <summary>The level number the next level plays: every level won, plus one.</summary>
    public static long NextLevelNumber => LevelNumber(LevelsFinished, BonusLevelsFinished, NoDeckLevelsPassed);

    /// <summary>The level number for given counters (normal, bonus, no-deck levels won): their sum, plus one.</summary>
    public static long LevelNumber(int levelsFinished, int bonusLevelsFinished, int noDeckLevelsPassed) =>
        SumOfCounters(levelsFinished, bonusLevelsFinished, noDeckLevelsPassed) + 1;

    /// <summary>The one sum of the three counters (normal, bonus, no-deck levels won), in 64 bits.</summary>
    public static long SumOfCounters(int levelsFinished, int bonusLevelsFinished, int noDeckLevelsPassed) =>
        (long)levelsFinished + bonusLevelsFinished + noDeckLevelsPassed;

    /// <summary>A counter after one more win: it stays at the 32-bit maximum instead of wrapping negative.</summary>
    public static int OneMore(int counter) => counter == int.MaxValue ? counter : counter + 1;

    /// <summary>Adds coins, the total kept between 0 and the 32-bit maximum.</summary>
    public static void AddCurrency(long amount)
    {
        var total = Math.Clamp(TotalPlayerCurrency + amount, 0, int.MaxValue);
        TotalPlayerCurrency = (int)total;
    }

    private static int GetCount(string key)
    {
        var value = GetInt(key, 0);
        if (value >= 0)
        {
            return value;
        }

        if (Warned.GetOrCreateValue(Store).Add(key))
        {
            Log.Warning("The saved value of '" + key + "' is " + value + ", below 0; it reads as 0.");
        }

        return 0;
    }

    private static EngineRuntime Engine => EngineLocal.Running("GameData");

    private static IKeyValueStore Store => Engine.Store;

    private static int GetInt(string key, int fallback) => Store.GetInt(key, fallback);

    private static void SetInt(string key, int value) => Store.SetInt(key, value);

    private static bool GetBool(string key, bool fallback) => Store.GetInt(key, fallback ? 1 : 0) != 0;

    private static void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);
}
