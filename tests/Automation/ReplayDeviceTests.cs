using System.Numerics;
using System.Text.Json;
using MatchStack.Automation;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Storage;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Tests.Automation;

/// <summary>
/// An attempt played through one device alone (no tap queued from outside) is recorded and plays back to the same
/// result line and trace: every input that reaches the game is in the recording, whatever its device.
/// </summary>
public sealed class ReplayDeviceTests : IDisposable
{
    private const int MaxFrames = 60_000;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "matchstack-tests", Guid.NewGuid().ToString("N"));

    public ReplayDeviceTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("mouse")]
    [InlineData("keyboard")]
    [InlineData("pad")]
    public void Attempts_played_with_one_device_replay_to_the_same_line_and_trace(string device)
    {
        var trace = Path.Combine(_folder, "original.trace");
        var output = new StringWriter();
        var options = new SessionOptions { Headless = true, Autoplay = 2, Seed = 5, SaveDir = Path.Combine(_folder, "save"), TracePath = trace };

        // Past the tutorial level, on boards of the shipped catalogue. The second attempt starts with the pad
        // already in use, which its replay must know.
        var store = new MemoryKeyValueStore();
        store.SetInt(GameData.LevelsFinishedKey, 3);
        var recorded = new List<Replay>();
        using (var session = GameSession.Start(options, output, store))
        {
            session.Recorder!.Recorded += recorded.Add;
            var driver = new DeviceDriver(session.Runtime, device);
            session.Player!.PressWith = driver.Press;
            session.Host.BeforeFrame = () =>
            {
                driver.BeforeFrame();
                session.BeforeFrame();
            };
            session.Host.RunWhile(() => !session.IsFinished && session.Runtime.Clock.FrameCount < MaxFrames);
            Assert.True(session.IsFinished, $"the {device} player did not finish its attempts");
        }

        Assert.Equal(2, recorded.Count);
        Assert.Equal(device == "pad", recorded[1].PadInUse);
        for (var i = 0; i < recorded.Count; i++)
        {
            var attempt = recorded[i];
            Assert.All(attempt.Inputs, input => Assert.Empty(input.Taps));
            Assert.Contains(attempt.Inputs, device switch
            {
                "mouse" => input => input.Held,
                "keyboard" => input => input.KeysPressed != 0,
                _ => input => input.PadPressed != 0,
            });

            var file = Path.Combine(_folder, $"attempt{i}.replay");
            File.WriteAllText(file, attempt.ToText());
            var replayTrace = Path.Combine(_folder, $"replayed{i}.trace");
            var printed = new StringWriter();
            int code;
            using (var replay = GameSession.Start(new SessionOptions { Headless = true, ReplayPath = file, TracePath = replayTrace }, printed))
            {
                code = replay.RunHeadless();
            }

            Assert.Equal(0, code);
            Assert.Equal(attempt.Result, printed.ToString().Trim());
            Assert.Equal(Attempt(File.ReadAllLines(trace), attempt.Frame), Attempt(File.ReadAllLines(replayTrace), attempt.Frame));
        }
    }

    // The trace of the attempt: from its level scene's load to its result.
    private static List<string> Attempt(string[] trace, long loadFrame)
    {
        var from = Array.FindIndex(trace, l => IsLevelLoad(l, loadFrame));
        Assert.True(from >= 0, $"no level load at frame {loadFrame}");
        var to = Array.FindIndex(trace, from, l => l.Contains("\"type\":\"result\"", StringComparison.Ordinal));
        return trace[from..(to < 0 ? trace.Length : to + 1)].ToList();
    }

    private static bool IsLevelLoad(string line, long frame)
    {
        using var doc = JsonDocument.Parse(line);
        var e = doc.RootElement;
        return e.GetProperty("type").GetString() == "scene" && e.GetProperty("name").GetString() == "Level" && e.GetProperty("frame").GetInt64() == frame;
    }

    /// <summary>
    /// Plays the built-in player's choices through one device: the mouse button held for two frames on the target,
    /// the target's key (a slot's digit, Space, Enter) for two frames, or the pad, which walks its focus ring onto
    /// the target with the d-pad and presses A there.
    /// </summary>
    private sealed class DeviceDriver(EngineRuntime runtime, string device)
    {
        private const int HeldFrames = 2;

        private int _releaseIn;
        private Key? _key;
        private PadButton? _padButton;

        public void BeforeFrame()
        {
            if (_releaseIn > 0 && --_releaseIn == 0)
            {
                var input = runtime.Input;
                input.SetPointer(input.PointerPosition, false);
                if (_key is { } key)
                {
                    input.SetKey(key, false);
                }

                if (_padButton is { } button)
                {
                    input.Pad.SetButton(button, false);
                }

                (_key, _padButton) = (null, null);
            }
        }

        public void Press(RectTransform target)
        {
            if (_releaseIn > 0)
            {
                return;
            }

            var input = runtime.Input;
            switch (device)
            {
                case "mouse":
                    input.SetPointer(UiPointerDispatcher.ScreenCenterOf(target), true);
                    break;
                case "keyboard":
                    _key = KeyFor(target);
                    if (_key is { } key)
                    {
                        input.SetKey(key, true);
                    }

                    break;
                default:
                    _padButton = PadStepTowards(target);
                    input.Pad.SetButton(_padButton.Value, true);
                    break;
            }

            _releaseIn = HeldFrames;
        }

        private Key? KeyFor(RectTransform target)
        {
            for (var i = 0; i < 9; i++)
            {
                if (ReferenceEquals(KeyboardControls.TopCardOfSlot(runtime, i)?.Transform, target))
                {
                    return Key.Digit1 + i;
                }
            }

            if (ReferenceEquals(PressTargets.DeckOrNull(runtime)?.deckPoint, target))
            {
                return Key.Space;
            }

            return ReferenceEquals(new PressTargets().UncoveredPrimaryButton(runtime), target) ? Key.Enter : null;
        }

        // A on the target (the first press only brings the ring up), else one step along the longer axis towards it.
        private PadButton PadStepTowards(RectTransform target)
        {
            var focus = runtime.FindAll<GamepadControls>().FirstOrDefault()?.Focus;
            if (focus is null || ReferenceEquals(focus, target))
            {
                return PadButton.A;
            }

            var delta = UiPointerDispatcher.ScreenCenterOf(target) - UiPointerDispatcher.ScreenCenterOf(focus);
            return MathF.Abs(delta.X) >= MathF.Abs(delta.Y)
                ? delta.X > 0 ? PadButton.Right : PadButton.Left
                : delta.Y > 0 ? PadButton.Up : PadButton.Down;
        }
    }
}
