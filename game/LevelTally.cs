namespace MatchStack.Game;

/// <summary>Attempts and wins of one kind of level (or one stretch of ten levels).</summary>
public sealed class LevelTally
{
    public int Attempts { get; set; }

    public int Wins { get; set; }

    /// <summary>Wins per attempt, 0 before the first attempt.</summary>
    public double WinRate => Attempts == 0 ? 0 : (double)Wins / Attempts;

    public void Add(bool won)
    {
        Attempts = Saturating.Add(Attempts, 1);
        if (won)
        {
            Wins = Saturating.Add(Wins, 1);
        }
    }
}
