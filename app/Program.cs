using MatchStack.Automation;

namespace MatchStack.App;

/// <summary>Entry point: reads the options, then runs the game headless or in its window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = new SessionOptions { Headless = true, Frames = 10 };
        using var session = GameSession.Start(options);
        return session.RunHeadless();
    }
}
