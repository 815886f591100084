using System.Numerics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Presentation;

namespace MatchStack.Automation;

/// <summary>
/// Plays a <see cref="Replay"/> back: when the level scene starts loading, the generator, the clock and (headless)
/// the screen are put where the recording found them; from then on every frame gets its recorded duration and
/// input, in place of what the host measured or fed.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly Replay _replay;
    private readonly bool _exactScreen;
    private int _frame;
    private int _next;
    private ReplayInput? _state;
    private bool _previousHeld;

    public ReplayPlayer(EngineRuntime runtime, Replay replay, bool exactScreen)
    {
        _runtime = runtime;
        _replay = replay;
        _exactScreen = exactScreen;
        runtime.SceneLoading += OnSceneLoading;
        runtime.FrameStarting += OnFrameStarting;
        runtime.FrameDuration = Duration;
    }

    public bool Started { get; private set; }

    /// <summary>True once every recorded frame has been played.</summary>
    public bool Exhausted => Started && _frame >= _replay.Durations.Count;

    public void Dispose()
    {
        _runtime.SceneLoading -= OnSceneLoading;
        _runtime.FrameStarting -= OnFrameStarting;
        _runtime.FrameDuration = null;
    }

    /// <summary>Call before each frame, after the host fed its own input: the recorded input replaces it.</summary>
    public void BeforeFrame()
    {
        if (!Started || Exhausted)
        {
            return;
        }

        var input = _runtime.Input;
        input.ClearTapsQueuedBetweenFrames();
        ReplayInput? now = null;
        if (_next < _replay.Inputs.Count && _replay.Inputs[_next].Frame == _frame)
        {
            now = _replay.Inputs[_next++];
            _state = now;
        }

        if (_state is null)
        {
            return;
        }

        if (_exactScreen)
        {
            _runtime.Screen.Width = _state.ScreenWidth;
            _runtime.Screen.Height = _state.ScreenHeight;
        }

        // Presses belong to the frame they were recorded in; what is held carries on until the next entry.
        input.ReplacePointer(Map(_state.Pointer), _state.Held, _previousHeld);
        input.ReplaceKeys(_state.Keys, now?.KeysPressed ?? 0);
        input.Pad.Replace(_state.Pad, now?.PadPressed ?? 0);
        input.ReplaceTypedText(now?.Typed ?? string.Empty);
        _previousHeld = _state.Held;
        if (now is null)
        {
            return;
        }

        foreach (var tap in now.Taps)
        {
            input.QueueTap(Map(tap));
        }

        if (!float.IsNaN(now.TimeScale))
        {
            _runtime.Clock.TimeScale = now.TimeScale;
            _runtime.Clock.FixedDeltaTime = now.FixedStep;
        }
    }

    // Counts the frames begun since the load; the coming frame's index is the count so far.
    private void OnFrameStarting(double duration)
    {
        if (Started)
        {
            _frame++;
        }
    }

    private double Duration(double measured) =>
        Started && _frame < _replay.Durations.Count ? _replay.Durations[_frame] : measured;

    // In a window of another size a recorded point keeps its place in the view: a portrait view is always 9:16,
    // and a window of another shape is asked for the recorded one when the replay starts.
    private Vector2 Map(Vector2 point)
    {
        if (_exactScreen || _state is null || _state.ScreenWidth <= 0 || _state.ScreenHeight <= 0)
        {
            return point;
        }

        return new Vector2(point.X * _runtime.Screen.Width / _state.ScreenWidth, point.Y * _runtime.Screen.Height / _state.ScreenHeight);
    }

    private void OnSceneLoading(string scene)
    {
        if (Started || scene != "Level")
        {
            return;
        }

        Started = true;

        // A fresh start creates every tutorial the counters ask for; the ones the recorded run had used up go.
        var kept = new List<string>(_replay.Kept);
        foreach (var root in _runtime.KeptScene.RootObjects)
        {
            if (!kept.Remove(root.Name))
            {
                EngineObject.DestroyImmediate(root);
            }
        }

        GamepadControls.SetInUse(_runtime, _replay.PadInUse);

        // The settings' rows stand where they stood: with a rumbling pad the vibration row is among them.
        (_runtime.Input.Pad.Connected, _runtime.Input.Pad.HasRumble) = (_replay.PadRumbles, _replay.PadRumbles);
        _runtime.Random.State = _replay.Generator;
        _runtime.Clock.Restore(_replay.Frame, _replay.GameTime, _replay.RealTime);
        if (_exactScreen)
        {
            _runtime.Screen.Width = _replay.Screen.Width;
            _runtime.Screen.Height = _replay.Screen.Height;
        }
        else if (!SameShape(_replay.Screen, (_runtime.Screen.Width, _runtime.Screen.Height)))
        {
            // A landscape level is laid out for its screen's shape, and portrait and landscape differ altogether.
            _runtime.Screen.WindowSizeRequested = _replay.Screen;
        }
    }

    private static bool SameShape((int Width, int Height) a, (int Width, int Height) b) =>
        a.Width > 0 && a.Height > 0 && b.Width > 0 && b.Height > 0
        && MathF.Abs((a.Width / (float)a.Height) - (b.Width / (float)b.Height)) < 0.01f;
}
