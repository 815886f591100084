namespace MatchStack.Game;

/// <summary>
/// The level catalogue. <see cref="GetLevelInfo"/> picks the level to play from the three stored counters:
/// the tutorial first, bonus and no-deck levels at their periods, else the initial list and then the main rotation.
/// </summary>
public sealed class GameLevelsData
{
    public ushort bonusLevelEvery = 5;
    public ushort noDeckLevelEvery = 5;
    public float jokerChance = 0.01f;

    // Levels with a deck from this level number on deal fewer good cards, a little more with each level, up to the
    // largest drop: the rotation asks more on each pass. 0 keeps every level at its authored difficulty.
    public ushort strainFromLevel = 0;
    public float goodCardChanceDropPerLevel = 0f;
    public float maxGoodCardChanceDrop = 0f;

    // Past that drop the strain grows on at its own (slower) pace up to the last drop, so later passes of the
    // rotation still ask more while the last drop keeps every level winnable. 0 stops it at the first drop.
    public float lateGoodCardChanceDropPerLevel = 0f;
    public float lateMaxGoodCardChanceDrop = 0f;
    public LevelInfo? tutorialLevel;
    public List<LevelInfo> initialLevels = new();
    public List<LevelInfo> mainRotation = new();
    public List<LevelInfo> bonusesRotation = new();
    public List<LevelInfo> noDeckRotation = new();

    // The levels a daily board is drawn from, apart from the lists above; none draws from the catalogue's easy levels.
    public List<LevelInfo> dailyLevels = new();

    public ushort BonusLevelEvery => bonusLevelEvery;

    public ushort NoDeckLevelEvery => noDeckLevelEvery;

    public float JokerChance => jokerChance;

    /// <summary>How much lower than authored the good-card chance of a normal level with this number runs.</summary>
    public float GoodCardChanceDrop(long levelNumber)
    {
        if (strainFromLevel == 0 || levelNumber < strainFromLevel || goodCardChanceDropPerLevel <= 0f)
        {
            return 0f;
        }

        var steps = (double)(levelNumber - strainFromLevel + 1);
        var first = Math.Max(0.0, maxGoodCardChanceDrop);
        var drop = steps * goodCardChanceDropPerLevel;
        if (drop <= first)
        {
            return (float)drop;
        }

        var last = Math.Max(first, lateMaxGoodCardChanceDrop);
        if (lateGoodCardChanceDropPerLevel <= 0f || last <= first)
        {
            return (float)first;
        }

        // The late pace counts from the level at which the first drop was reached.
        var lateSteps = steps - (first / goodCardChanceDropPerLevel);
        return (float)Math.Min(last, first + (lateSteps * lateGoodCardChanceDropPerLevel));
    }

    public LevelInfo? TutorialLevel => tutorialLevel;

    public List<LevelInfo> InitialLevels => initialLevels;

    public List<LevelInfo> MainRotation => mainRotation;

    public List<LevelInfo> BonusesRotation => bonusesRotation;

    public List<LevelInfo> NoDeckRotation => noDeckRotation;

    public List<LevelInfo> DailyLevels => dailyLevels;

    /// <summary>The level to play, stamped with its number and type, or none when none can be chosen.</summary>
    public LevelInfo? GetLevelInfo(GameData progress) =>
        Choose(progress.LevelsFinished, progress.BonusLevelsFinished, progress.NoDeckLevelsPassed);

    /// <summary>
    /// The number of the level the next play brings, as the selection screen and the level map show it: the chosen
    /// level's (the tutorial stays level 1 even for a save whose counters say otherwise), or every level won plus
    /// one when no level fits.
    /// </summary>
    public long NextLevelNumber(GameData progress) => GetLevelInfo(progress)?.LevelAsInt ?? progress.NextLevelNumber;

    /// <summary>The kind of level a level number brings (the tutorial counts as normal), as the choice below makes it.</summary>
    public LevelInfo.LevelType TypeOf(long levelNumber)
    {
        if (levelNumber <= 1 && tutorialLevel is not null)
        {
            return LevelInfo.LevelType.Normal;
        }

        if (bonusLevelEvery != 0 && levelNumber % bonusLevelEvery == 0 && bonusesRotation.Count > 0)
        {
            return LevelInfo.LevelType.Bonus;
        }

        return noDeckLevelEvery != 0 && levelNumber % noDeckLevelEvery == 0 && noDeckRotation.Count > 0
            ? LevelInfo.LevelType.NoDeck
            : LevelInfo.LevelType.Normal;
    }

    /// <summary>
    /// The level a level number plays, as the choice made it when the counters stood just before it: every level
    /// below it won, each counted by its kind. None for a number below 1 or one no level fits.
    /// </summary>
    public LevelInfo? LevelAt(long levelNumber)
    {
        if (levelNumber < 1)
        {
            return null;
        }

        // Levels 1 … number − 1 by kind; the tutorial, when there is one, is level 1 and normal whatever the periods.
        var below = levelNumber - 1;
        var from = tutorialLevel is not null ? 2L : 1L;
        var bonus = bonusesRotation.Count > 0 ? Multiples(bonusLevelEvery, from, below) : 0L;
        var noDeck = noDeckRotation.Count > 0
            ? Multiples(noDeckLevelEvery, from, below) - (bonusesRotation.Count > 0 ? Multiples(Lcm(bonusLevelEvery, noDeckLevelEvery), from, below) : 0L)
            : 0L;
        var normal = below - bonus - noDeck;
        if (normal > int.MaxValue || bonus > int.MaxValue || noDeck > int.MaxValue)
        {
            return null;
        }

        var chosen = Choose((int)normal, (int)bonus, (int)noDeck);
        return chosen?.LevelAsInt == levelNumber ? chosen : null;
    }

    // How many multiples of a period lie in from … to; a period of 0 has none.
    private static long Multiples(long period, long from, long to) =>
        period <= 0 || to < from ? 0L : (to / period) - ((from - 1) / period);

    private static long Lcm(long a, long b)
    {
        if (a <= 0 || b <= 0)
        {
            return 0;
        }

        var (x, y) = (a, b);
        while (y != 0)
        {
            (x, y) = (y, x % y);
        }

        return a / x * b;
    }

    /// <summary>
    /// The choice for given counters (normal won, bonus won, no-deck won): a copy of the chosen record carrying the
    /// level's number, kind and strain (the catalogue's records are left as they are); none when no level fits.
    /// </summary>
    public LevelInfo? Choose(int f, int b, int n)
    {
        // Summed wide so that a damaged save with huge counters cannot wrap round to the tutorial.
        var c = GameData.LevelNumber(f, b, n);
        LevelInfo? chosen;
        var type = LevelInfo.LevelType.Normal;
        if (c <= 1 && tutorialLevel is not null)
        {
            chosen = tutorialLevel;
        }
        else if (bonusLevelEvery != 0 && c % bonusLevelEvery == 0 && bonusesRotation.Count > 0)
        {
            chosen = bonusesRotation[PositiveMod(b, bonusesRotation.Count)];
            type = LevelInfo.LevelType.Bonus;
        }
        else if (noDeckLevelEvery != 0 && c % noDeckLevelEvery == 0 && noDeckRotation.Count > 0)
        {
            chosen = noDeckRotation[PositiveMod(n, noDeckRotation.Count)];
            type = LevelInfo.LevelType.NoDeck;
        }
        else if (f < 1)
        {
            // F is at least 1 once the tutorial is won, so a higher level number with F at 0 comes from a
            // hand-edited or inconsistent save. No list has an entry for it; the counters say the tutorial was
            // never won, so it is played, as the level 1 it is.
            if (tutorialLevel is null)
            {
                return null;
            }

            chosen = tutorialLevel;
            c = 1;
        }
        else
        {
            var k = initialLevels.Count;
            if ((k == 0 || f > k) && mainRotation.Count == 0)
            {
                return null;
            }

            if (f <= k)
            {
                chosen = initialLevels[f - 1];
            }
            else
            {
                chosen = mainRotation[PositiveMod(f - k - 1, mainRotation.Count)];
            }
        }

        return chosen.ChosenAs((int)Math.Min(c, int.MaxValue), type, type != LevelInfo.LevelType.NoDeck ? GoodCardChanceDrop(c) : 0f);
    }

    /// <summary>Authoring preparation: titles and phase types for every rotation, bonus levels cut to one phase.</summary>
    public void PrepareForAuthoring()
    {
        PrepRotationForEditor(initialLevels, LevelInfo.LevelType.Normal, 0);
        PrepRotationForEditor(mainRotation, LevelInfo.LevelType.Normal, initialLevels.Count);
        PrepBonusesRotationForEditor(bonusesRotation);
        PrepNoDeckRotationForEditor(noDeckRotation);
    }

    private static void PrepRotationForEditor(List<LevelInfo> rotation, LevelInfo.LevelType type, int offset)
    {
        for (var i = 0; i < rotation.Count; i++)
        {
            rotation[i].levelTitleForInspector = "LEVEL " + (offset + i + 2);
            for (var j = 0; j < rotation[i].phases.Count; j++)
            {
                rotation[i].phases[j].PrepForInspector("Phase " + (j + 1), type);
            }
        }
    }

    private static void PrepBonusesRotationForEditor(List<LevelInfo> rotation)
    {
        PrepRotationForEditor(rotation, LevelInfo.LevelType.Bonus, 0);
        for (var i = 0; i < rotation.Count; i++)
        {
            rotation[i].levelTitleForInspector = "BONUS " + (i + 1);
            if (rotation[i].phases.Count > 1)
            {
                rotation[i].phases.RemoveRange(1, rotation[i].phases.Count - 1);
            }
        }
    }

    private static void PrepNoDeckRotationForEditor(List<LevelInfo> rotation)
    {
        PrepRotationForEditor(rotation, LevelInfo.LevelType.NoDeck, 0);
        for (var i = 0; i < rotation.Count; i++)
        {
            rotation[i].levelTitleForInspector = "NO DECK " + (i + 1);
        }
    }

    // Counters are never negative in a sound save; a negative one (a hand-edited file) still picks an entry.
    private static int PositiveMod(int a, int m) => ((a % m) + m) % m;
}
