namespace MatchStack.Game;

/// <summary>One difficulty, referenced by each level.</summary>
public sealed class DifficultyData
{
    public DifficultyData(string name = "Default") => Name = name;

    public string Name { get; }

    /// <summary>Chance that a dealt card copies the face of an enabled board card.</summary>
    public float goodCardChance = 0.5f;

    public float GoodCardChance => goodCardChance;

    public override string ToString() => Name;
}
