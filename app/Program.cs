/*
 * Turns the command line into one run and returns its exit code. Main tests the options in a fixed
 * order and returns at the first that applies, so with both gallery and simulation set, the
 * gallery runs. It listens for close signals and claims the save folder only on the way to the
 * game itself.
 */
using System.Diagnostics;
using MatchStack.Automation;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Storage;

namespace MatchStack.App;

/// <summary>Entry point: reads the options, then runs the game headless or in its window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (StartupTimeline.IsEnabled)
        {
            // Time already gone since the process started, which covers the runtime's own start
            // before Main.
            StartupTimeline.Begin(DateTime.Now - Process.GetCurrentProcess().StartTime);
            StartupTimeline.Mark("main");
        }

        // Matches exactly two arguments, the option first; any other shape goes on to the ordinary
        // parser.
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

        if (OptionPaths.Check(options) is { } problem)
        {
            Console.Error.WriteLine($"MatchStack: {problem}");
            return 2;
        }

        if (options.Gallery)
        {
            return GalleryWindow.Run(options);
        }

        if (options.PrintStatistics)
        {
            return StatisticsCommand.Print(options.SaveDir ?? FileKeyValueStore.DefaultSaveFolder(), Console.Out, Console.Error);
        }

        if (options.LayoutFigures)
        {
            return LayoutFigures.Print(LayoutFigures.LargestBoard, Console.Out);
        }

        if (options.Simulate)
        {
            return SimulationCommand.Run(options, Console.Out, Console.Error);
        }

        // Listened to from the start, so a signal while the game starts up closes it as well.
        using var signals = CloseSignals.Listen();
        // A replay makes no claim, and the null passes the in-use test below. The claim outlives
        // the session's inner block, so it is disposed only after the session.
        using var saveFolder = options.ReplayPath is null ? SaveFolderClaim.Make(options, Console.Error) : null;
        if (saveFolder is { InUse: true })
        {
            return SaveFolderClaim.InUseExitCode;
        }

        int code;
        using (var session = GameSession.Start(options))
        {
            signals.OnClose(session.RequestClose);
            StartupTimeline.Mark("session started");
            // Only a held claim gives the window show requests to poll; otherwise it gets null.
            code = options.Headless ? session.RunHeadless() : WindowHost.Run(session, saveFolder is { IsHeld: true } ? saveFolder.TakeShowRequest : null);
        }

        // After the session is gone, its last writes made.
        return signals.ExitCode ?? code;
    }
}
