using MatchStack.Board;

namespace MatchStack.Game;

/// <summary>One level of the catalogue: a difficulty and its phases, stamped with its number and type when chosen.</summary>
public sealed class LevelInfo
{
    public enum LevelType
    {
        Normal = 0,
        Bonus = 1,
        NoDeck = 2,
    }

    public DifficultyData difficulty = new();
    public List<LevelPhaseInfo> phases = new();
    public string levelTitleForInspector = "LEVEL 1";

    // The combo this level's combo task asks for; 0 asks for the configured length.
    public ushort comboTaskLength = 0;

    /// <summary>The content name of the level (for errors and tools).</summary>
    public string Id { get; set; } = string.Empty;

    public DifficultyData Difficulty => difficulty;

    public List<LevelPhaseInfo> Phases => phases;

    public int LevelAsInt { get; private set; } = 1;

    public LevelType Type { get; private set; } = LevelType.Normal;

    private bool IsBonusLevel => Type == LevelType.Bonus;

    private bool IsNoDeckLevel => Type == LevelType.NoDeck;

    /// <summary>How far below the difficulty's chance this level's good cards run (the catalogue's strain).</summary>
    public float GoodCardChanceDrop { get; private set; }

    /// <summary>The chance that a dealt card has a match on the board, with the catalogue's strain taken off.</summary>
    public float GoodCardChance => Math.Clamp(difficulty.goodCardChance - GoodCardChanceDrop, 0f, 1f);

    public void Initialize(int levelAsInt, LevelType levelType, float goodCardChanceDrop = 0f)
    {
        LevelAsInt = levelAsInt;
        Type = levelType;
        GoodCardChanceDrop = goodCardChanceDrop;
    }

    /// <summary>
    /// The fraction of the level's cards collected: earlier phases count in full, the current phase counts the
    /// cards that have left its board. Reaches 1 exactly when the last phase's board is empty.
    /// </summary>
    public float ProgressPercentage(LevelPhase? currentPhase)
    {
        long sum = 0;
        long before = 0;
        var currentIndex = currentPhase is null ? -1 : phases.IndexOf(currentPhase.Info!);
        for (var i = 0; i < phases.Count; i++)
        {
            var count = phases[i].TemplateCardCount;
            if (currentIndex >= 0 && i < currentIndex)
            {
                before += count;
            }

            sum += count;
        }

        if (currentPhase is null || currentIndex < 0)
        {
            return sum == 0 ? float.NaN : 0f;
        }

        var collected = before + phases[currentIndex].TemplateCardCount - currentPhase.CardCount;
        return (float)collected / sum;
    }

    public override string ToString() => string.IsNullOrEmpty(Id) ? levelTitleForInspector : Id;
}
