using System.Numerics;
using MatchStack.Automation;
using MatchStack.Deck;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Storage;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Guidance;
using MatchStack.Level;
using MatchStack.Presentation;

namespace MatchStack.Tests.Presentation;

public sealed class GamepadControlsTests
{
    // Held states over frames, one row each: (d-pad Right held, stick x) -> Right held, Right pressed this frame.
    [Fact]
    public void The_stick_counts_as_the_d_pad_with_a_gap_between_press_and_release()
    {
        var input = new InputState();
        (bool Dpad, float StickX, bool Held, bool Pressed)[] frames =
        [
            (false, 0.45f, false, false), // under the press threshold
            (false, 0.55f, true, true),
            (false, 0.35f, true, false),  // inside the gap: still held, no second press
            (false, 0.25f, false, false), // back under the release threshold
            (true, 0.0f, true, true),     // the d-pad alone
            (true, 0.9f, true, false),    // both at once are one held direction
            (false, 0.9f, true, false),   // the d-pad let go while the stick still leans
            (false, -0.9f, false, false), // leaning the other way lets go of this one
        ];
        foreach (var (dpad, x, held, pressed) in frames)
        {
            input.Pad.SetButton(PadButton.Right, dpad);
            input.Pad.SetStick(new Vector2(x, 0f));
            Assert.Equal(held, input.Pad.IsHeld(PadButton.Right));
            Assert.Equal(pressed, input.Pad.WasPressed(PadButton.Right));
            Assert.Equal(held || input.Pad.IsHeld(PadButton.Left), input.AnyHeld);
            input.EndFrame();
        }

        Assert.True(input.Pad.IsHeld(PadButton.Left));
        input.ReleaseAll();
        Assert.False(input.Pad.AnyHeld);
    }

    [Theory]
    [InlineData(1f, 0f, "right")]
    [InlineData(-1f, 0f, "left")]
    [InlineData(0f, 1f, "up")]
    [InlineData(0f, -1f, "none")] // nothing lies below
    public void A_direction_picks_the_nearest_target_straight_that_way(float dx, float dy, string expected)
    {
        var targets = new Dictionary<string, RectTransform>();
        using var scene = new PlainScene(() =>
        {
            foreach (var name in new[] { "from", "right", "farRight", "offRight", "left", "up" })
            {
                targets[name] = new GameObject(name, rect: true).RectTransform!;
            }
        });
        var centres = new Dictionary<string, Vector2>
        {
            ["from"] = new(500, 500),
            ["right"] = new(700, 500),
            ["farRight"] = new(900, 500),
            ["offRight"] = new(620, 900), // nearer, but far off to the side
            ["left"] = new(300, 520),
            ["up"] = new(480, 800),
        };

        var found = GamepadControls.Nearest(centres["from"], new Vector2(dx, dy), centres.Select(c => (targets[c.Key], c.Value)), targets["from"]);

        Assert.Equal(expected, found?.GameObject.Name ?? "none");
    }

    /// <summary>The real game, played with nothing but the pad: a decision, then direction presses until the ring is on its target, then A.</summary>
    private sealed class PadPilot(GameSession session)
    {
        private EngineRuntime Runtime => session.Runtime;

        private int _cooldown;
        private PadButton? _held;

        public int Presses { get; private set; }

        public GamepadControls Controls => Runtime.FindAll<GamepadControls>().Single(c => !c.IsDestroyed);

        public void Frame()
        {
            if (_held is { } held)
            {
                // Every press is one frame down and one frame up.
                Runtime.Input.Pad.SetButton(held, false);
                _held = null;
            }
            else if (_cooldown > 0)
            {
                _cooldown--;
            }
            else if (Target() is { } target)
            {
                var focus = Controls.Focus;
                if (focus is null)
                {
                    Press(PadButton.Down);
                }
                else if (ReferenceEquals(focus, target))
                {
                    Press(PadButton.A);
                    _cooldown = 20;
                }
                else
                {
                    var d = UiPointerDispatcher.ScreenCenterOf(target) - UiPointerDispatcher.ScreenCenterOf(focus);
                    Press(MathF.Abs(d.X) >= MathF.Abs(d.Y) ? (d.X > 0 ? PadButton.Right : PadButton.Left) : (d.Y > 0 ? PadButton.Up : PadButton.Down));
                }
            }

            session.Host.Step();
        }

        private void Press(PadButton button)
        {
            Runtime.Input.Pad.SetButton(button, true);
            _held = button;
            Presses++;
        }

        // What a player would press: a screen's main button, else a hand card with a match, else the deck.
        private RectTransform? Target()
        {
            if (ScreenPresence.AnyScreenUp(Runtime) || ScreenPresence.Offer(Runtime) is not null)
            {
                return ScreenPresence.MainButton(Runtime);
            }

            if (GameManager.Of(Runtime) is not { IsDestroyed: false, HasLevel: true } gm || gm.CardDeck is not { IsDestroyed: false, IsLocked: false } deck ||
                deck.CardsInFlight > 0 || Runtime.TimeView.TimeScale <= 0f || Runtime.TimeView.TimeSinceLevelLoad < 1.2f)
            {
                return null;
            }

            var board = gm.CurrentPhase.EnabledCards.Select(c => c.Data).ToHashSet();
            var match = deck.FaceUpCards.FirstOrDefault(c => c.IsEnabled && board.Contains(c.Data));
            return match?.Transform as RectTransform ?? (deck.CardsRemainingAmount > 0 ? deck.deckPoint : deck.FaceUpCards.FirstOrDefault(c => c.IsEnabled)?.Transform as RectTransform);
        }
    }

    private static GameSession StartGame(out string saveDir)
    {
        saveDir = Path.Combine(Path.GetTempPath(), "matchstack-tests", Guid.NewGuid().ToString("N"));
        return GameSession.Start(new SessionOptions { Headless = true, Seed = 2, SaveDir = saveDir }, new StringWriter(), new MemoryKeyValueStore());
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void A_pad_alone_clears_the_tutorial_wins_the_first_level_and_moves_on_to_the_next(int width, int height)
    {
        using var session = StartGame(out var saveDir);
        (session.Runtime.Screen.Width, session.Runtime.Screen.Height) = (width, height);
        var pilot = new PadPilot(session);
        var sawTutorial = false;
        for (var i = 0; i < 60 * 240 && !(GameManager.Of(session.Runtime) is { IsDestroyed: false, HasLevel: true } gm && gm.Level.LevelAsInt == 2); i++)
        {
            sawTutorial |= session.Runtime.FindAll<TutorialCanvas>().Any(t => !t.IsDestroyed);
            pilot.Frame();
        }

        // The pad stays in use on the next level: the ring is up there without another press.
        for (var i = 0; i < 90; i++)
        {
            session.Host.Step();
        }

        Assert.NotNull(pilot.Controls.Focus);
        Assert.True(sawTutorial);
        Assert.Equal(1, GameData.LevelsFinished);
        Assert.Equal(2, GameManager.Of(session.Runtime)!.Level.LevelAsInt);
        Assert.True(pilot.Presses > 5);
        Directory.Delete(saveDir, recursive: true);
    }

    [Fact]
    public void B_and_Start_open_and_close_the_settings_and_the_ring_follows_the_focus_until_the_mouse_is_used()
    {
        using var session = StartGame(out var saveDir);
        var runtime = session.Runtime;
        void Press(PadButton button)
        {
            runtime.Input.Pad.SetButton(button, true);
            session.Host.Step();
            runtime.Input.Pad.SetButton(button, false);
            for (var i = 0; i < 5; i++)
            {
                session.Host.Step();
            }
        }

        // Past the tutorial overlay of the first level.
        for (var i = 0; i < 60 * 5; i++)
        {
            session.Host.Step();
        }

        var controls = runtime.FindAll<GamepadControls>().Single(c => !c.IsDestroyed);
        Press(PadButton.A);
        Assert.NotNull(controls.Focus);
        var okay = Assert.Single(runtime.FindAll<TutorialCanvas>(), t => !t.IsDestroyed).okayButton;
        Assert.Same(okay.Transform, controls.Focus);
        Press(PadButton.A);
        Assert.DoesNotContain(runtime.FindAll<TutorialCanvas>(), t => !t.IsDestroyed && t.okayButton.ActiveInHierarchy);

        var ring = runtime.FindAll<Image>().Single(i => i.Name == "FocusRing");
        Assert.True(ring.IsActiveAndEnabled);
        Assert.Equal(controls.Focus!.WorldCenter.X, ring.Rect!.WorldCenter.X, 3);
        Assert.Equal(controls.Focus.WorldCenter.Y, ring.Rect.WorldCenter.Y, 3);

        // Held, a direction walks on after a pause, one target per step, and stops at the end of the row rather
        // than jumping to a button far off to the side (the deck is left of the hand, the bar's buttons high above).
        var hand = controls.Candidates.Where(c => c.GetComponent<Card>() is not null).ToList();
        var deck = Assert.Single(controls.Candidates, c => c.Name == "DeckPoint");
        List<RectTransform?> Hold(PadButton button, int frames)
        {
            var seen = new List<RectTransform?>();
            runtime.Input.Pad.SetButton(button, true);
            for (var i = 0; i < frames; i++)
            {
                session.Host.Step();
                if (!ReferenceEquals(seen.LastOrDefault(), controls.Focus))
                {
                    seen.Add(controls.Focus);
                }
            }

            runtime.Input.Pad.SetButton(button, false);
            session.Host.Step();
            return seen;
        }

        Assert.Equal(deck, Hold(PadButton.Left, 90).Last());

        // The press steps at once, then after 0.4 s one step every 0.15 s.
        Assert.Equal(hand.Take(1), Hold(PadButton.Right, 20));
        Hold(PadButton.Left, 5);
        Assert.Equal(hand.Cast<RectTransform?>(), Hold(PadButton.Right, 60));

        foreach (var button in new[] { PadButton.B, PadButton.Start })
        {
            Press(button);
            Assert.Contains(runtime.FindAll<SettingsPanel>(), p => !p.IsDestroyed);
            Press(button);
            Assert.DoesNotContain(runtime.FindAll<SettingsPanel>(), p => !p.IsDestroyed);
        }

        runtime.Input.SetPointer(new Vector2(5f, 5f), true);
        session.Host.Step();
        runtime.Input.SetPointer(new Vector2(5f, 5f), false);
        session.Host.Step();
        Assert.Null(controls.Focus);
        Assert.False(ring.IsActiveAndEnabled);
        Directory.Delete(saveDir, recursive: true);
    }
}
