namespace MatchStack.Game;

/// <summary>One finished attempt as the statistics keep it.</summary>
public sealed record AttemptRecord(int Level, LevelInfo.LevelType Type, bool Won, int BestCombo, double Seconds, long Coins);
