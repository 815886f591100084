namespace MatchStack.Leagues;

/// <summary>A verified win that raised the player's rank: the league as it now stands, and the ranks from and to.</summary>
public sealed record LeagueClimb(LeagueStanding Standing, int FromRank, int ToRank);
