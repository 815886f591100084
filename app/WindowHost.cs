using MatchStack.Automation;
using MatchStack.Content.Art;
using MatchStack.Desktop;
using MatchStack.Engine.Storage;

namespace MatchStack.App;

/// <summary>Runs a session in the desktop window.</summary>
public static class WindowHost
{
    /// <summary>Runs the window; <paramref name="showRequested"/> tells when another copy asked it to come to the front.</summary>
    public static int Run(GameSession session, Func<bool>? showRequested = null)
    {
        // Drawn beside the window's opening rather than before it.
        var icon = Task.Run(() => IconArt.Draw(IconArt.WindowSize));
        var options = new DesktopHostOptions
        {
            Frames = session.Options.Frames,
            ScreenshotPath = session.Options.ScreenshotPath,
            Uncapped = session.Options.Uncapped,
            Antialiasing = session.Options.Antialiasing,
            FrameTimesTo = session.Options.FrameStats ? Console.Error : null,
            // A few frames a second show the bar moving; more would take time from the preparation.
            Preparing = () => session.Prepare(TimeSpan.FromSeconds(1.0 / 30.0)),
            Textures = () => session.Textures,
            Icon = () => icon.GetAwaiter().GetResult(),
            CloseRequested = () => session.CloseRequested,
            HoldClose = session.AskBeforeClosing,
            ShowRequested = showRequested,
            PlacementPath = session.Options.PlaysInMemory ? null
                : Path.Combine(Path.GetFullPath(session.Options.SaveDir ?? FileKeyValueStore.DefaultSaveFolder()), WindowPlacementFile.FileName),
        };
        var code = DesktopHost.Run(session.Runtime, options, session.BeforeFrame, session.AfterFrame, () => session.IsFinished);
        return code != 0 ? code : session.ExitCode;
    }
}
