using MatchStack.Automation;

namespace MatchStack.App;

/// <summary>Entry point: reads the options, then runs the game headless or in its window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [IconFile.Option, var iconPath])
        {
            return IconFile.Write(iconPath);
        }

        if (!CommandLine.TryParse(args, out var options, out var showHelp, out var error))
        {
            Console.Error.WriteLine($"MatchStack: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        if (showHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        using var session = GameSession.Start(options);
        return options.Headless ? session.RunHeadless() : WindowHost.Run(session);
    }
}
