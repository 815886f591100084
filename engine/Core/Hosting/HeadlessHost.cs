using System.Diagnostics;
using System.Numerics;
using MatchStack.Engine.Audio;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Storage;

namespace MatchStack.Engine.Hosting;

/// <summary>
/// Runs the engine without a window on a virtual clock (1/60 s per frame by default), with injectable input.
/// The one headless frame loop: the session's headless run, the tests and the benchmarks all step frames here.
/// A frame is <see cref="BeforeFrame"/>, the engine frame, then <see cref="AfterFrame"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsRuntime;

    public HeadlessHost(IKeyValueStore? store = null, int seed = 1, int screenWidth = 1080, int screenHeight = 1920)
    {
        Runtime = new EngineRuntime(store, seed);
        Runtime.Screen.Width = screenWidth;
        Runtime.Screen.Height = screenHeight;
        _ownsRuntime = true;
    }

    /// <summary>Steps a runtime made elsewhere (a game session's); its maker quits and releases it, not this host.</summary>
    public HeadlessHost(EngineRuntime runtime) => Runtime = runtime;

    public EngineRuntime Runtime { get; }

    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>Runs before each engine frame (an automated player decides here).</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Runs after each engine frame (checks of a run's end, recorders, monitors).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>When set, each whole frame's wall time, the hooks included, is added to it.</summary>
    public FrameStatistics? Statistics { get; set; }

    public RecordingAudioOutput? RecordedAudio => Runtime.Audio as RecordingAudioOutput;

    /// <summary>Runs one frame of <see cref="FrameSeconds"/>.</summary>
    public void Step() => RunFrame(FrameSeconds);

    /// <summary>Runs one frame of the given real length (a window's uneven frames, for example).</summary>
    public void RunFrame(double frameSeconds)
    {
        var start = Statistics is null ? 0L : Stopwatch.GetTimestamp();
        HostFrame.Run(Runtime, frameSeconds, BeforeFrame, AfterFrame);
        Statistics?.AddFrame(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    /// <summary>Runs n frames.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until at least this many seconds of real (virtual) time have passed.</summary>
    public void Advance(double seconds)
    {
        var end = Runtime.Clock.RealTime + seconds - 1e-9;
        while (Runtime.Clock.RealTime < end)
        {
            Step();
        }
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the frame limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Runs frames for as long as the condition holds, with no frame limit (a session runs to its end).</summary>
    public void RunWhile(Func<bool> condition)
    {
        while (condition())
        {
            Step();
        }
    }

    /// <summary>Presses the pointer at a screen point for one frame, then releases it the next frame.</summary>
    public void TapScreen(Vector2 screenPoint)
    {
        Runtime.Input.SetPointer(screenPoint, true);
        Step();
        Runtime.Input.SetPointer(screenPoint, false);
        Step();
    }

    /// <summary>Holds or releases a key for the coming frames.</summary>
    public void SetKey(Key key, bool held) => Runtime.Input.SetKey(key, held);

    /// <summary>Presses a key for one frame, releases it, and lets three more frames run (a tap it queued lands).</summary>
    public void PressKey(Key key)
    {
        SetKey(key, true);
        Step();
        SetKey(key, false);
        Step(3);
    }

    public void Dispose()
    {
        if (_ownsRuntime)
        {
            Runtime.Quit();
            Runtime.Release();
        }
    }
}
