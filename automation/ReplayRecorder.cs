using System.Globalization;
using System.Numerics;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Storage;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Automation;

/// <summary>
/// Records every attempt as a <see cref="Replay"/>: a recording opens when the level scene starts loading and
/// closes when the attempt's result is known. Finished recordings go to a folder (the newest
/// <see cref="Kept"/> are kept) when one is given.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    /// <summary>How many finished attempts the replay folder keeps.</summary>
    public const int Kept = 20;

    private const string LevelScene = "Level";

    private readonly EngineRuntime _runtime;
    private readonly string? _folder;
    private readonly Func<string> _gameVersion;
    private readonly Func<string> _contentVersion;
    private readonly List<Vector2> _taps = new();
    private ReplayInput? _last;
    private float _scaleAtFrameEnd = 1f;
    private float _fixedAtFrameEnd = 0.02f;

    /// <summary>The fingerprints are asked for only when a level starts (they take a while to compute).</summary>
    public ReplayRecorder(EngineRuntime runtime, string? folder, Func<string> gameVersion, Func<string> contentVersion)
    {
        _runtime = runtime;
        _folder = folder;
        _gameVersion = gameVersion;
        _contentVersion = contentVersion;
        runtime.SceneLoading += OnSceneLoading;
        runtime.FrameStarting += OnFrameStarting;
    }

    /// <summary>The attempt being recorded, if one runs.</summary>
    public Replay? Current { get; private set; }

    /// <summary>Where the last finished attempt was written, if it was.</summary>
    public string? LastPath { get; private set; }

    /// <summary>Raised with every finished recording.</summary>
    public event Action<Replay>? Recorded;

    public void Dispose()
    {
        _runtime.SceneLoading -= OnSceneLoading;
        _runtime.FrameStarting -= OnFrameStarting;
    }

    /// <summary>Call after every frame: what the host changes between frames is told apart from the game's own changes.</summary>
    public void AfterFrame()
    {
        _scaleAtFrameEnd = _runtime.Clock.TimeScale;
        _fixedAtFrameEnd = _runtime.Clock.FixedDeltaTime;
    }

    /// <summary>Closes the running recording with the attempt's result line and writes it to the folder.</summary>
    public void Finish(AttemptResult result)
    {
        if (Current is not { } replay)
        {
            return;
        }

        replay.Result = result.ToLine();
        replay.Level = result.Level;
        replay.Type = result.Type;
        Current = null;
        Recorded?.Invoke(replay);
        if (_folder is not null)
        {
            LastPath = Write(replay, _folder, $"level{result.Level}-{(result.Won ? "won" : "lost")}");
        }
    }

    /// <summary>Writes a replay as the next numbered file of the folder and drops the oldest beyond <see cref="Kept"/>.</summary>
    public static string? Write(Replay replay, string folder, string label)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var existing = Directory.GetFiles(folder, "*.replay").Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList();
            var next = existing.Select(static n => int.TryParse(n.AsSpan(0, Math.Max(0, n.IndexOf('-', StringComparison.Ordinal))), NumberStyles.None, CultureInfo.InvariantCulture, out var k) ? k : 0)
                .DefaultIfEmpty(0).Max() + 1;
            var path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{next:D6}-{label}.replay"));
            AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(replay.ToText()), flushToDisk: false);
            foreach (var old in existing.Take(Math.Max(0, existing.Count + 1 - Kept)))
            {
                File.Delete(Path.Combine(folder, old));
            }

            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A replay is a convenience: a full disk must not end the game.
            Log.Warning($"A replay could not be written to '{folder}' ({ex.Message}).");
            return null;
        }
    }

    // The level the stored counters play next, read as the game reads them (missing or negative is 0).
    private static long NextLevel(MatchStack.Engine.Storage.IKeyValueStore store) => GameData.LevelNumber(
        Math.Max(0, store.GetInt(GameData.LevelsFinishedKey, 0)),
        Math.Max(0, store.GetInt(GameData.BonusLevelsFinishedKey, 0)),
        Math.Max(0, store.GetInt(GameData.NoDeckLevelsFinishedKey, 0)));

    private void OnSceneLoading(string scene)
    {
        Current = null;
        if (scene != LevelScene)
        {
            return;
        }

        var replay = new Replay
        {
            GameVersion = _gameVersion(),
            ContentVersion = _contentVersion(),
            Frame = _runtime.Clock.FrameCount,
            GameTime = _runtime.Clock.GameTime,
            RealTime = _runtime.Clock.RealTime,
            Generator = _runtime.Random.State,
            Screen = (_runtime.Screen.Width, _runtime.Screen.Height),
            PadInUse = GamepadControls.IsInUse(_runtime),
            PadRumbles = _runtime.Input.Pad is { Connected: true, HasRumble: true },
            Daily = DailyPlay.Of(_runtime).Date,
        };

        // Only a level the progress has won is played again; the level scene ignores any other.
        if (replay.Daily is null && RevisitPlay.Of(_runtime).Level is { } again && again < NextLevel(_runtime.Store))
        {
            replay.Again = again;
        }

        foreach (var key in GameData.StoredKeys)
        {
            if (_runtime.Store.HasKey(key))
            {
                replay.Store[key] = _runtime.Store.GetInt(key, 0);
            }
        }

        foreach (var root in _runtime.KeptScene.RootObjects)
        {
            if (!root.IsDestroyed && !root.IsDestroyPending)
            {
                replay.Kept.Add(root.Name);
            }
        }

        Current = replay;
        _last = null;
    }

    private void OnFrameStarting(double duration)
    {
        if (Current is not { } replay)
        {
            return;
        }

        var frame = replay.Durations.Count;
        replay.Durations.Add(duration);
        var input = _runtime.Input;
        _taps.Clear();
        if (input.TapsQueuedBetweenFramesCount > 0)
        {
            _taps.AddRange(input.TapsQueuedBetweenFrames);
        }

        var clock = _runtime.Clock;

        // A pause the host set between frames (focus lost) is input too; the game's own pauses replay by themselves.
        var scale = clock.TimeScale != _scaleAtFrameEnd || clock.FixedDeltaTime != _fixedAtFrameEnd ? clock.TimeScale : float.NaN;
        var screen = _runtime.Screen;

        // Every device counts: keys and pad buttons pressed this frame (a press shorter than a frame is pressed
        // without being held) as well as held ones, which keep the idle hint away.
        var keys = input.HeldKeyMask;
        var keysPressed = input.PressedKeyMask;
        var pad = input.Pad.HeldMask;
        var padPressed = input.Pad.PressedMask;

        // Most frames repeat the one before: they are compared field by field, and only a frame that differs is
        // made into an entry (this runs every frame of every attempt).
        var same = _last is { } last && _taps.Count == 0 && float.IsNaN(scale) && keysPressed == 0 && padPressed == 0 && !input.HasTypedText &&
                   last.SameStateAs(input.PointerPosition, input.PointerHeld, keys, pad, screen.Width, screen.Height);
        if (same)
        {
            return;
        }

        // Text typed into a field (a league name in the settings) is input too.
        var typed = input.HasTypedText ? input.TypedText : string.Empty;
        var now = new ReplayInput(frame, input.PointerPosition, input.PointerHeld, keys, keysPressed, pad, padPressed, typed, scale,
            float.IsNaN(scale) ? float.NaN : clock.FixedDeltaTime, screen.Width, screen.Height, _taps.Count == 0 ? [] : _taps.ToArray());
        replay.Inputs.Add(now);
        _last = now;
    }
}
