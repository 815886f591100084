namespace MatchStack.Game;

/// <summary>The two analytics reports the game sends. Placeholder bodies until the level end lands.</summary>
public static class AnalyticsSdk
{
    public static void GameStarted(string levelName) => throw new NotImplementedException();

    public static void GameFinished(bool completed, float score, string levelName) => throw new NotImplementedException();
}
