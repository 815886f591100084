using MatchStack.Automation;
using MatchStack.Content.Art;
using MatchStack.Desktop;
using MatchStack.Engine;

namespace MatchStack.App;

/// <summary>Runs a session in the desktop window.</summary>
public static class WindowHost
{
    public static int Run(GameSession session)
    {
        var options = new DesktopHostOptions
        {
            Frames = session.Options.Frames,
            ScreenshotPath = session.Options.ScreenshotPath,
            Icon = IconArt.Draw(IconArt.WindowSize),
            PlacementPath = Path.Combine(Path.GetFullPath(session.Options.SaveDir ?? FileKeyValueStore.DefaultSaveFolder()), WindowPlacementFile.FileName),
        };
        var code = DesktopHost.Run(session.Runtime, options, session.BeforeFrame, session.AfterFrame, () => session.IsFinished);
        return code != 0 ? code : session.ExitCode;
    }
}
