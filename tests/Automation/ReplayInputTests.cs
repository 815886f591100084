using System.Numerics;
using MatchStack.Automation;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Presentation;

namespace MatchStack.Tests.Automation;

/// <summary>
/// What the host feeds (held and pressed pointer, keys and pad buttons, pauses set from outside) is recorded frame
/// by frame and played back so that the game reads the same input in every frame.
/// </summary>
public sealed class ReplayInputTests
{
    private const int Frames = 12;

    /// <summary>What the host feeds before a frame.</summary>
    public delegate void Feed(EngineRuntime runtime, int frame);

    public static TheoryData<string, Feed> Scripts => new()
    {
        // A pointer pressed, held over frames while it moves, then let go.
        { "a held pointer", (r, f) => r.Input.SetPointer(new Vector2(100f + f, 200f), f is >= 2 and < 8) },
        { "held keys", (r, f) =>
            {
                r.Input.SetKey(Key.Digit3, f is >= 1 and < 9);
                r.Input.SetKey(Key.Space, f is >= 4 and < 6);
            }
        },

        // Pressed and let go between two frames: pressed in that frame without being held.
        { "a key shorter than a frame", (r, f) =>
            {
                if (f == 5)
                {
                    r.Input.SetKey(Key.Enter, true);
                    r.Input.SetKey(Key.Enter, false);
                }
            }
        },
        { "held pad buttons and the stick", (r, f) =>
            {
                r.Input.Pad.SetButton(PadButton.A, f is >= 3 and < 10);
                r.Input.Pad.SetStick(new Vector2(f is >= 5 and < 7 ? 0.9f : 0f, 0f));
            }
        },
        { "a pad press shorter than a frame", (r, f) =>
            {
                if (f == 4)
                {
                    r.Input.Pad.SetButton(PadButton.B, true);
                    r.Input.Pad.SetButton(PadButton.B, false);
                }
            }
        },

        // Letters, a blank and a letter beyond ASCII, typed into a text field between frames.
        { "typed text", (r, f) =>
            {
                if (f is 3 or 4)
                {
                    foreach (var c in f == 3 ? "Ab " : "é")
                    {
                        r.Input.AddTypedChar(c);
                    }
                }
            }
        },

        // The window pauses the game while it has no focus, between frames.
        { "host pauses", (r, f) =>
            {
                if (f is 3 or 7)
                {
                    r.Clock.TimeScale = f == 3 ? 0f : 1f;
                    r.Clock.FixedDeltaTime = f == 3 ? 0f : 0.02f;
                }
            }
        },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_game_reads_the_same_input_in_every_frame_of_the_replay(string _, Feed feed)
    {
        var recorded = new List<string>();
        Replay? replay = null;
        using (var host = ProbedHost(recorded))
        {
            using var recorder = new ReplayRecorder(host.Runtime, null, static () => "game", static () => "content");
            var frame = 0;
            host.BeforeFrame = () => feed(host.Runtime, frame++);
            host.AfterFrame = recorder.AfterFrame;
            host.Runtime.LoadSceneNow("Level");
            host.Step(Frames);
            replay = Replay.Parse(recorder.Current!.ToText());
        }

        var replayed = new List<string>();
        using (var host = ProbedHost(replayed))
        {
            using var player = new ReplayPlayer(host.Runtime, replay, exactScreen: true);
            host.BeforeFrame = player.BeforeFrame;
            host.Runtime.LoadSceneNow("Level");
            host.Step(Frames);
        }

        Assert.Equal(recorded, replayed);
        Assert.True(recorded.Distinct().Count() > 1, "the script changed nothing the game reads");
    }

    private static HeadlessHost ProbedHost(List<string> log)
    {
        var host = new HeadlessHost();
        host.Runtime.RegisterScene("Level", () => new GameObject("Probe").AddComponent<InputProbe>().Log = log);
        return host;
    }

    /// <summary>Writes what the game can read of the input each frame.</summary>
    private sealed class InputProbe : Component
    {
        public List<string> Log { get; set; } = new();

        protected override void Update()
        {
            var input = Engine.Input;
            Log.Add($"pointer {input.PointerPosition} held {input.PointerHeld} down {input.PointerDown} up {input.PointerUp} " +
                    $"keys {input.HeldKeyMask}/{input.PressedKeyMask} pad {input.Pad.HeldMask}/{input.Pad.PressedMask} typed '{input.TypedText}' " +
                    $"any {Input.AnyKey} scale {Time.TimeScale}");
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_replay_starts_with_the_pad_in_use_or_not_as_its_attempt_did(bool inUseBefore, bool recorded)
    {
        using var host = ProbedHost(new List<string>());
        GamepadControls.SetInUse(host.Runtime, inUseBefore);
        var replay = new Replay { PadInUse = recorded };
        replay.Durations.Add(1.0 / 60.0);
        using var player = new ReplayPlayer(host.Runtime, Replay.Parse(replay.ToText()), exactScreen: true);

        host.Runtime.LoadSceneNow("Level");

        Assert.Equal(recorded, GamepadControls.IsInUse(host.Runtime));
    }

    [Theory]
    [InlineData(1920, 1080, 540, 960, true)] // a landscape attempt in a portrait window
    [InlineData(1080, 1920, 1280, 720, true)] // a portrait one in a landscape window
    [InlineData(1920, 1080, 1280, 720, false)] // the same shape: the points scale
    [InlineData(1080, 1920, 540, 960, false)]
    public void A_replay_in_a_window_of_another_shape_asks_for_the_recorded_one(int recordedW, int recordedH, int windowW, int windowH, bool asks)
    {
        using var host = ProbedHost(new List<string>());
        (host.Runtime.Screen.Width, host.Runtime.Screen.Height) = (windowW, windowH);
        var replay = new Replay { Screen = (recordedW, recordedH) };
        replay.Durations.Add(1.0 / 60.0);
        using var player = new ReplayPlayer(host.Runtime, Replay.Parse(replay.ToText()), exactScreen: false);

        host.Runtime.LoadSceneNow("Level");

        Assert.Equal(asks ? (recordedW, recordedH) : null, host.Runtime.Screen.WindowSizeRequested);
    }

    // The settings' rows stand where the recorded attempt had them: a rumbling pad puts the vibration row among them.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_replay_starts_with_a_rumbling_pad_plugged_in_or_not_as_its_attempt_did(bool before, bool recorded)
    {
        using var host = ProbedHost(new List<string>());
        (host.Runtime.Input.Pad.Connected, host.Runtime.Input.Pad.HasRumble) = (before, before);
        var replay = new Replay { PadRumbles = recorded };
        replay.Durations.Add(1.0 / 60.0);
        var text = replay.ToText();
        Assert.Equal(recorded, text.Contains("\nrumble 1\n", StringComparison.Ordinal));
        using var player = new ReplayPlayer(host.Runtime, Replay.Parse(text), exactScreen: true);

        host.Runtime.LoadSceneNow("Level");

        Assert.Equal((recorded, recorded), (host.Runtime.Input.Pad.Connected, host.Runtime.Input.Pad.HasRumble));
    }
}
