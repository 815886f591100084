using System.Diagnostics;
using System.Numerics;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using Raylib_cs;

namespace MatchStack.Desktop;

/// <summary>
/// The window's frame around the engine frame: the close checks, the frame's time, the viewport, input, pacing,
/// the window's own requests, the engine frame through <see cref="HostFrame"/> (the one the headless host runs),
/// screenshots and the present. Each step is a method of its own, in the order <see cref="Step"/> calls them.
/// </summary>
internal sealed class WindowFrame
{
    private const double FirstFrameSeconds = 1.0 / 60.0;

    private readonly EngineRuntime _runtime;
    private readonly DesktopHostOptions _options;
    private readonly RaylibRenderer _renderer;
    private readonly DesktopInput _input;
    private readonly GamepadInput _pad;
    private readonly WindowKeeper _keeper;
    private readonly Action _beforeFrame;
    private readonly Action _afterFrame;
    private readonly Func<bool> _isFinished;
    private readonly FocusPause _pause;
    private readonly FramePacer _pacer = new();
    private readonly FrameStatsOverlay _overlay = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    // The window's own part of a frame, between the session's hook and the engine frame (made once: no delegate
    // per frame).
    private readonly Action _beginDrawing;

    private Viewport _viewport;
    private int _appliedFrameRate = int.MinValue;
    private long _signature = FrameSignature.Changing;
    private long _neededSignature = FrameSignature.Changing;
    private int _frames;
    private double _lastStart;

    public WindowFrame(
        EngineRuntime runtime, DesktopHostOptions options, RaylibRenderer renderer, DesktopInput input, GamepadInput pad,
        WindowKeeper keeper, Action beforeFrame, Action afterFrame, Func<bool> isFinished)
    {
        (_runtime, _options, _renderer, _input, _pad, _keeper) = (runtime, options, renderer, input, pad, keeper);
        (_beforeFrame, _afterFrame, _isFinished) = (beforeFrame, afterFrame, isFinished);
        _pause = new FocusPause(runtime.Clock);
        _viewport = Viewport.ForWindow(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _beginDrawing = BeginDrawing;
    }

    /// <summary>How the window's loop goes on after a step.</summary>
    public enum Outcome
    {
        Continue,
        Done,
        ClosedByPlayer,
    }

    /// <summary>Frame times and CPU per frame of the frames shown.</summary>
    public FrameStatistics Statistics { get; } = new();

    /// <summary>The exit code so far: a screenshot that could not be saved sets <see cref="DesktopHost.ScreenshotFailed"/>.</summary>
    public int ExitCode { get; private set; }

    /// <summary>One turn of the window's loop.</summary>
    public Outcome Step()
    {
        if (CloseAsked())
        {
            return Outcome.ClosedByPlayer;
        }

        if (_options.Preparing?.Invoke() is { } prepared)
        {
            _renderer.ShowPreparing(prepared, _options.Title);
            StartupTimeline.Mark("preparing frame");
            return Outcome.Continue;
        }

        var (start, delta) = MeasureFrame();
        var minimised = Raylib.IsWindowMinimized();
        FitViewport(minimised);
        FeedInput(minimised);
        PaceFrames(start);
        ApplyWindowRequests(minimised);
        if (_input.WasPressed(KeyboardKey.F3))
        {
            _overlay.Visible = !_overlay.Visible;
        }

        RunEngineFrame(delta);
        var done = TakeScreenshots();
        Present(start, done);
        return done ? Outcome.Done : Outcome.Continue;
    }

    // Raylib clears the window's close flag as it reads it, so a held close waits for the next request. A window
    // the player cannot see (minimised, behind another) closes at once: a question there goes unseen.
    private bool CloseAsked() =>
        _options.CloseRequested?.Invoke() == true
        || (Raylib.WindowShouldClose()
            && (_frames == 0 || Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused() || _options.HoldClose?.Invoke() != true));

    private (double Start, double Delta) MeasureFrame()
    {
        var start = _clock.Elapsed.TotalSeconds;
        var delta = _frames == 0 ? FirstFrameSeconds : start - _lastStart;
        if (_frames > 0)
        {
            _overlay.AddFrame((start - _lastStart) * 1000.0);
        }

        _lastStart = start;
        return (start, delta);
    }

    private void FitViewport(bool minimised)
    {
        var (renderW, renderH) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (!minimised && renderW > 0 && renderH > 0)
        {
            // A minimised window reports no size; the layout keeps the last real one.
            _viewport = Viewport.ForWindow(renderW, renderH);
            _renderer.WindowSize = (renderW, renderH);
        }

        _runtime.Screen.Width = _viewport.Width;
        _runtime.Screen.Height = _viewport.Height;
        _renderer.Viewport = _viewport;
    }

    private void FeedInput(bool minimised)
    {
        if (_pause.Update(Raylib.IsWindowFocused(), minimised))
        {
            _input.Release(_runtime.Input);
        }

        _keeper.Observe();
        if (_options.ShowRequested?.Invoke() == true)
        {
            BringToFront();
        }

        _input.Feed(_runtime.Input, _viewport);
        _pad.Feed(_runtime.Input);
    }

    // Slow while away or while nothing moves; the rate holds from this frame's end (EndDrawing waits).
    private void PaceFrames(double start)
    {
        var clock = _runtime.Clock;
        var target = _pacer.Decide(
            _options.Uncapped ? 0 : clock.TargetFrameRate, _pause.Away, _input.Busy(_runtime.Input), clock.TimeScale == 0f, _signature, _neededSignature, start);
        if (target != _appliedFrameRate)
        {
            Raylib.SetTargetFPS(FramePacer.RaylibRate(target));
            _appliedFrameRate = target;
        }
    }

    private void ApplyWindowRequests(bool minimised)
    {
        var screen = _runtime.Screen;

        // F11, or the settings panel's Fullscreen button through the engine's screen.
        if (_input.WasPressed(KeyboardKey.F11) || screen.FullscreenToggleRequested)
        {
            screen.FullscreenToggleRequested = false;
            Raylib.ToggleBorderlessWindowed();
        }

        screen.IsFullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        if (screen.WindowSizeRequested is { } wanted)
        {
            screen.WindowSizeRequested = null;
            if (!screen.IsFullscreen && !minimised)
            {
                // A size the monitor cannot show is cut to it, keeping the shape.
                var monitor = Raylib.GetCurrentMonitor();
                var cut = Math.Min(1f, Math.Min(Raylib.GetMonitorWidth(monitor) / (float)wanted.Width, Raylib.GetMonitorHeight(monitor) / (float)wanted.Height));
                Raylib.SetWindowSize(Math.Max(180, (int)(wanted.Width * cut)), Math.Max(320, (int)(wanted.Height * cut)));
            }
        }

        screen.Window = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var shownOn = Raylib.GetCurrentMonitor();
        screen.Monitor = (Raylib.GetMonitorWidth(shownOn), Raylib.GetMonitorHeight(shownOn));
    }

    private void RunEngineFrame(double delta)
    {
        if (_frames == 0)
        {
            StartupTimeline.Mark("first frame");
        }

        HostFrame.Run(_runtime, delta, _beforeFrame, _afterFrame, _beginDrawing);
        _signature = FrameSignature.Of(_runtime, out _neededSignature);
        _frames++;
    }

    private void BeginDrawing()
    {
        Raylib.BeginDrawing();
        DesktopHost.UseRenderPixels(_renderer.WindowSize);
        if (!_renderer.CoversWindow)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        }
    }

    /// <summary>The screenshots asked for after this frame and at the end; true when the run is over.</summary>
    private bool TakeScreenshots()
    {
        if (_options.ScreenshotAfterFrame?.Invoke() is { } framePath)
        {
            var saved = DesktopHost.SaveScreenshot(framePath, _viewport);
            if (!saved)
            {
                ExitCode = DesktopHost.ScreenshotFailed;
            }

            _options.ScreenshotSaved?.Invoke(framePath, saved);
        }

        var done = _isFinished() || _runtime.QuitRequested || (_options.Frames is { } limit && _frames >= limit);
        if (done && _options.ScreenshotPath is { } path && !DesktopHost.SaveScreenshot(path, _viewport))
        {
            ExitCode = DesktopHost.ScreenshotFailed;
        }

        return done;
    }

    private void Present(double start, bool last)
    {
        var work = (_clock.Elapsed.TotalSeconds - start) * 1000.0;
        _overlay.Draw(_renderer.WindowSize, _overlay.Visible ? ButtonsInWindow(_runtime, _viewport) : null);
        Raylib.EndDrawing();

        // The low rates wait here, asleep (Raylib's own wait spins through its last part).
        var sleep = FramePacer.SleepAfter(_appliedFrameRate, start, _clock.Elapsed.TotalSeconds);
        if (sleep > TimeSpan.Zero && !last)
        {
            Thread.Sleep(sleep);
        }

        Statistics.AddFrame((_clock.Elapsed.TotalSeconds - start) * 1000.0, work);
        if (_frames == 1)
        {
            StartupTimeline.Mark("first frame shown");
        }
    }

    // Where the window manager lets a program take the focus (on X11 it is asked to activate the window).
    private static void BringToFront()
    {
        if (Raylib.IsWindowMinimized())
        {
            Raylib.RestoreWindow();
        }

        Raylib.SetWindowFocused();
    }

    // Where the buttons of the screen that is up lie in the window, for the F3 overlay to keep clear of.
    private static List<(Vector2 Min, Vector2 Max)> ButtonsInWindow(EngineRuntime runtime, Viewport viewport)
    {
        var found = new List<(Vector2 Min, Vector2 Max)>();
        var camera = runtime.FindAll<MatchStack.Engine.Rendering.Camera>().FirstOrDefault(c => !c.IsDestroyed && c.IsMain && c.IsActiveAndEnabled);
        if (camera is null)
        {
            return found;
        }

        foreach (var button in runtime.FindAll<MatchStack.Engine.UI.Button>())
        {
            if (button.IsDestroyed || !button.GameObject.ActiveInHierarchy || button.Transform is not MatchStack.Engine.UI.RectTransform rect)
            {
                continue;
            }

            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            foreach (var corner in rect.GetWorldCorners())
            {
                var screen = camera.WorldToScreenPoint(corner);
                var window = viewport.ScreenToWindow(new Vector2(screen.X, screen.Y));
                (min, max) = (Vector2.Min(min, window), Vector2.Max(max, window));
            }

            found.Add((min, max));
        }

        return found;
    }
}
