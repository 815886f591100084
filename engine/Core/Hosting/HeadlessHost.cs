using System.Numerics;
using MatchStack.Engine.Audio;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Storage;

namespace MatchStack.Engine.Hosting;

/// <summary>
/// Runs the engine without a window on a virtual clock (1/60 s per frame by default), with injectable input.
/// Used by the tests and the benchmarks.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(IKeyValueStore? store = null, int seed = 1, int screenWidth = 1080, int screenHeight = 1920)
    {
        Runtime = new EngineRuntime(store, seed);
        Runtime.Screen.Width = screenWidth;
        Runtime.Screen.Height = screenHeight;
    }

    public EngineRuntime Runtime { get; }

    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    public RecordingAudioOutput? RecordedAudio => Runtime.Audio as RecordingAudioOutput;

    /// <summary>Runs one frame.</summary>
    public void Step() => Runtime.RunFrame(FrameSeconds);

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
        Runtime.Quit();
        Runtime.Release();
    }
}
