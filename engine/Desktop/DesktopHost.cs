using System.Diagnostics;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Storage;
using Raylib_cs;

namespace MatchStack.Desktop;

/// <summary>
/// Runs the engine in a native window: a resizable, high-DPI aware window in which the game draws into a
/// letterboxed 9:16 viewport when the window is portrait, or into the whole window when it is wider than tall. Each frame it sizes the engine's screen to the viewport, feeds input, pauses for a
/// minimised or unfocused window, runs the engine frame (which draws through <see cref="RaylibRenderer"/>) and
/// presents it at the engine's target frame rate.
/// </summary>
public static class DesktopHost
{
    /// <summary>Exit code when no window could be opened.</summary>
    public const int NoWindow = 1;

    /// <summary>Exit code when the requested screenshot could not be saved.</summary>
    public const int ScreenshotFailed = 4;

    /// <summary>
    /// Opens the window and runs frames until <paramref name="isFinished"/> says so, the frame limit is reached, the
    /// game asks to quit or the player closes the window. Closing the window runs the application-quit step
    /// (<see cref="EngineRuntime.Quit"/>); when the loop ends for any other reason quitting is the caller's.
    /// Returns 0, <see cref="NoWindow"/> or <see cref="ScreenshotFailed"/>.
    /// </summary>
    public static int Run(EngineRuntime runtime, DesktopHostOptions options, Action beforeFrame, Action afterFrame, Func<bool> isFinished)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        FontCache.ReadAhead();
        LinkedGlfw.ResolveAhead();
        var keeper = new WindowKeeper(options.PlacementPath);
        if (!OpenWindow(options, keeper))
        {
            return NoWindow;
        }

        StartupTimeline.Mark("window open");
        var previousAudio = runtime.Audio;
        var previousRenderer = runtime.Renderer;
        var audio = options.Audio ? RaylibAudioOutput.TryOpen(() => runtime.Clock.TimeScale == 0f) : null;
        if (audio is not null)
        {
            runtime.Audio = audio;
        }

        StartupTimeline.Mark("audio open");
        var renderer = new RaylibRenderer { PreloadTextures = options.Textures };
        if (!renderer.HasPackagedFont)
        {
            Log.Warning("Text falls back to the built-in font.");
        }

        runtime.Renderer = renderer;
        StartupTimeline.Mark("renderer made");
        var input = new DesktopInput();
        MouseButtonHook.Install(input.Clicks);
        using var pad = new GamepadInput(runtime.Haptics);
        var frame = new WindowFrame(runtime, options, renderer, input, pad, keeper, beforeFrame, afterFrame, isFinished);
        try
        {
            var outcome = WindowFrame.Outcome.Continue;
            while (outcome == WindowFrame.Outcome.Continue)
            {
                outcome = frame.Step();
            }

            if (outcome == WindowFrame.Outcome.ClosedByPlayer)
            {
                runtime.Quit();
            }
        }
        finally
        {
            options.FrameTimesTo?.WriteLine(frame.Statistics.Describe(withCollections: false) + "; " + renderer.DescribeRedraws() +
                $"; renderer '{WindowOpener.Renderer}', multisampling {(WindowOpener.Multisampled ? "on" : "off")}");

            MouseButtonHook.Remove();
            keeper.Save();
            runtime.Renderer = previousRenderer;
            runtime.Audio = previousAudio;
            renderer.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
            StartupTimeline.Mark("window closed");
        }

        return frame.ExitCode;
    }

    private static bool OpenWindow(DesktopHostOptions options, WindowKeeper keeper)
    {
        // Held until the window is up (see DisplayConnection).
        if (!DisplayConnection.TryOpen(out var display, out var reason))
        {
            Log.Error("No window can be opened: " + reason + ".");
            return false;
        }

        using var held = display;
        StartupTimeline.Mark("display open");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // Raylib carries on after a failed start of the window system and crashes; started here first, a failure
        // is told and the game exits.
        if (LinkedGlfw.Available && !LinkedGlfw.TryInit(out var failure))
        {
            Log.Error("No window can be opened: " + failure + ".");
            return false;
        }

        StartupTimeline.Mark("window system started");

        // Always run: Raylib would otherwise stop in its own event wait while minimised, and the loop (the close
        // check, the game's timers) with it; the pacer keeps a minimised window cheap instead.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        var (width, height) = keeper.InitialSize(options.Width, options.Height);
        if (!WindowOpener.Open(flags, width, height, options.Title, options.Antialiasing))
        {
            Log.Error("The window could not be opened.");
            return false;
        }

        if (options.Icon?.Invoke() is { } icon)
        {
            WindowIcon.Apply(icon);
        }

        // Escape belongs to the game (the settings panel), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        if (!keeper.Restore())
        {
            FitToMonitor(options);
        }

        return true;
    }

    /// <summary>Shrinks a window taller than its monitor (a small laptop screen) to fit, keeping its shape, and centres it.</summary>
    private static void FitToMonitor(DesktopHostOptions options)
    {
        const int Margin = 60; // room for a title bar and a task bar
        var monitor = Raylib.GetCurrentMonitor();
        var monitorW = Raylib.GetMonitorWidth(monitor);
        var monitorH = Raylib.GetMonitorHeight(monitor);
        var (w, h) = (Math.Max(1, options.Width), Math.Max(1, options.Height));
        if (monitorH <= 0 || monitorW <= 0 || (h + Margin <= monitorH && w <= monitorW))
        {
            return;
        }

        var scale = Math.Min((monitorH - (2 * Margin)) / (float)h, monitorW / (float)w);
        var fitW = Math.Max(180, (int)(w * scale));
        var fitH = Math.Max(320, (int)(h * scale));
        Raylib.SetWindowSize(fitW, fitH);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + ((monitorW - fitW) / 2), (int)origin.Y + ((monitorH - fitH) / 2));
    }

    /// <summary>Draws in render pixels from the top-left, whatever scale Raylib applies for high-DPI screens.</summary>
    internal static void UseRenderPixels((int Width, int Height) size)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, size.Width, size.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Saves the viewport's pixels as a PNG, whatever the file's name ends in.</summary>
    internal static unsafe bool SaveScreenshot(string path, Viewport viewport)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        byte* png = null;
        try
        {
            var crop = new Rectangle(viewport.X, viewport.Y, Math.Min(viewport.Width, image.Width - viewport.X), Math.Min(viewport.Height, image.Height - viewport.Y));
            Raylib.ImageCrop(ref image, crop);
            var size = 0;
            fixed (byte* fileType = ".png"u8)
            {
                png = Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
            }

            if (png is null || size <= 0)
            {
                Log.Error("Could not encode the screenshot.");
                return false;
            }

            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // Whole or not at all, and never into a pipe or a device that stands at the name.
            AtomicFile.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size), flushToDisk: false);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Could not save the screenshot to " + path + ": " + ex.Message);
            return false;
        }
        finally
        {
            if (png is not null)
            {
                Raylib.MemFree(png);
            }

            Raylib.UnloadImage(image);
        }
    }
}
