using MatchStack.Automation;

namespace MatchStack.App;

/// <summary>Runs a session in the desktop window.</summary>
public static class WindowHost
{
    public static int Run(GameSession session)
    {
        Console.Error.WriteLine("MatchStack: the window is not wired yet; running headless.");
        return session.RunHeadless();
    }
}
