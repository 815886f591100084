namespace MatchStack.Game;

/// <summary>
/// One level of the catalogue: a difficulty and its phases. The catalogue's own records are never changed by play:
/// the choice of the level to play (<see cref="GameLevelsData.Choose"/>) gives a copy that carries its number, kind
/// and strain, sharing the record's difficulty and phases.
/// </summary>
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

    public int LevelAsInt { get; private init; } = 1;

    public LevelType Type { get; private init; } = LevelType.Normal;

    private bool IsBonusLevel => Type == LevelType.Bonus;

    private bool IsNoDeckLevel => Type == LevelType.NoDeck;

    /// <summary>How far below the difficulty's chance this level's good cards run (the catalogue's strain).</summary>
    public float GoodCardChanceDrop { get; private init; }

    /// <summary>The chance that a dealt card has a match on the board, with the catalogue's strain taken off.</summary>
    public float GoodCardChance => Math.Clamp(difficulty.goodCardChance - GoodCardChanceDrop, 0f, 1f);

    /// <summary>The catalogue record this level was chosen from (itself for a record of the catalogue).</summary>
    public LevelInfo Record => _record ?? this;

    private LevelInfo? _record;

    /// <summary>The date of the daily board this copy plays, or none for a level of the catalogue's road.</summary>
    public DateOnly? DailyDate { get; private init; }

    /// <summary>This record as the level to play: a copy with its number, kind and strain; this record stays as it is.</summary>
    public LevelInfo ChosenAs(int levelAsInt, LevelType levelType, float goodCardChanceDrop = 0f, DateOnly? dailyDate = null) => new()
    {
        difficulty = difficulty,
        phases = phases,
        levelTitleForInspector = levelTitleForInspector,
        comboTaskLength = comboTaskLength,
        Id = Id,
        LevelAsInt = levelAsInt,
        Type = levelType,
        GoodCardChanceDrop = goodCardChanceDrop,
        DailyDate = dailyDate,
        _record = Record,
    };

    public override string ToString() => string.IsNullOrEmpty(Id) ? levelTitleForInspector : Id;
}
