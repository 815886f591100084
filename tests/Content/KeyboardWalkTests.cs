using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Content.Shop;
using MatchStack.Deck;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Storage;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Leagues;
using MatchStack.Presentation;
using MatchStack.Screens;

namespace MatchStack.Tests.Content;

/// <summary>
/// Every screen driven with the keyboard alone, and again with the pad alone: the ring reaches each of a screen's
/// buttons, the press goes where the ring is, and Escape (the pad's B) closes what is on top. No click is made.
/// </summary>
public sealed class KeyboardWalkTests
{
    public enum Device
    {
        Keys,
        Pad,
    }

    private sealed class Walker(HeadlessHost host, Device device)
    {
        public HeadlessHost Host { get; } = host;

        private GamepadControls Ring => Host.Runtime.FindAll<GamepadControls>().Single(c => !c.IsDestroyed);

        public void Key(Key key)
        {
            Host.SetKey(key, true);
            Host.Step();
            Host.SetKey(key, false);
            Host.Step(3);
        }

        public void Pad(PadButton button)
        {
            Host.Runtime.Input.Pad.SetButton(button, true);
            Host.Step();
            Host.Runtime.Input.Pad.SetButton(button, false);
            Host.Step(3);
        }

        private static readonly (PadButton Button, System.Numerics.Vector2 Way)[] Ways =
        [
            (PadButton.Up, new(0f, 1f)), (PadButton.Down, new(0f, -1f)), (PadButton.Left, new(-1f, 0f)), (PadButton.Right, new(1f, 0f)),
        ];

        // Where each direction leads from each target, as the ring moves (nearest that way).
        private Dictionary<RectTransform, List<(PadButton Button, RectTransform To)>> Graph()
        {
            var targets = Ring.Candidates.Select(c => (c, UiPointerDispatcher.ScreenCenterOf(c))).ToList();
            return targets.ToDictionary(t => t.c, t => Ways
                .Select(w => (w.Button, To: GamepadControls.Nearest(t.Item2, w.Way, targets, t.c)))
                .Where(e => e.To is not null).Select(e => (e.Button, e.To!)).ToList());
        }

        // The pad's presses that take the ring from where it is to a target, the shortest way.
        private List<PadButton>? PathTo(Func<RectTransform, bool> goal)
        {
            var graph = Graph();
            if (Ring.Focus is not { } from)
            {
                return null;
            }

            var back = new Dictionary<RectTransform, (RectTransform From, PadButton By)?> { [from] = null };
            var queue = new Queue<RectTransform>([from]);
            while (queue.TryDequeue(out var at))
            {
                if (goal(at))
                {
                    var path = new List<PadButton>();
                    for (var step = back[at]; step is { } s; step = back[s.From])
                    {
                        path.Insert(0, s.By);
                    }

                    return path;
                }

                foreach (var (button, to) in graph.GetValueOrDefault(at, []))
                {
                    if (back.TryAdd(to, (at, button)))
                    {
                        queue.Enqueue(to);
                    }
                }
            }

            return null;
        }

        private void RingUp()
        {
            if (device == Device.Keys)
            {
                Key(MatchStack.Engine.InputDevices.Key.Tab);
            }
            else
            {
                Pad(PadButton.Up);
            }
        }

        public void Press()
        {
            if (device == Device.Keys)
            {
                Key(MatchStack.Engine.InputDevices.Key.Enter);
            }
            else
            {
                Pad(PadButton.A);
            }
        }

        public void Back()
        {
            if (device == Device.Keys)
            {
                Key(MatchStack.Engine.InputDevices.Key.Escape);
            }
            else
            {
                Pad(PadButton.B);
            }
        }

        /// <summary>Brings the ring up and walks it: Tab round every target, or the pad's four ways from each.</summary>
        public HashSet<string> Walk()
        {
            RingUp();
            Assert.NotNull(Ring.Focus);
            if (device == Device.Pad)
            {
                var reached = new HashSet<string>();
                PathTo(t =>
                {
                    reached.Add(t.Name);
                    return false;
                });
                return reached;
            }

            var stood = new HashSet<RectTransform>();
            for (var i = 0; i < 120 && stood.Add(Ring.Focus!); i++)
            {
                Key(MatchStack.Engine.InputDevices.Key.Tab);
            }

            return stood.Select(t => t.Name).ToHashSet();
        }

        /// <summary>Moves the ring onto the named target with presses and presses it.</summary>
        public void PressOn(string name) => PressOn(t => t.Name == name, name);

        /// <summary>Moves the ring onto a target with presses and presses it.</summary>
        public void PressOn(Func<RectTransform, bool> goal, string what)
        {
            var reached = TryPressOn(goal);
            Assert.True(reached, "the ring never reached " + what + " (" + string.Join(", ", Ring.Candidates.Select(c => c.Name)) + ")");
        }

        /// <summary>Moves the ring onto a target and presses it; false when the target is not there to reach (any more).</summary>
        public bool TryPressOn(Func<RectTransform, bool> goal)
        {
            RingUp();
            if (device == Device.Keys)
            {
                for (var i = 0; i < 120 && !(Ring.Focus is { } f && goal(f)) && Ring.Candidates.Any(goal); i++)
                {
                    Key(MatchStack.Engine.InputDevices.Key.Tab);
                }
            }
            else if (PathTo(goal) is { } path)
            {
                path.ForEach(Pad);
            }

            if (Ring.Focus is not { } at || !goal(at))
            {
                return false;
            }

            Press();
            return true;
        }

        /// <summary>The buttons and sliders of a screen that a press can reach now.</summary>
        public HashSet<string> ButtonsOf(Component screen) =>
            screen.GetComponentsInChildren<Button>().Where(b => b.TakesPresses && b.GameObject.ActiveInHierarchy).Select(b => b.Name)
                .Concat(screen.GetComponentsInChildren<Slider>().Where(s => s.TakesPresses && s.GameObject.ActiveInHierarchy).Select(s => s.Name))
                .ToHashSet();
    }

    private static Walker Start(Device device, int coins = 0, int levelsFinished = 3)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(GameData.LevelsFinishedKey, levelsFinished);
        store.SetInt(GameData.TotalPlayerCurrencyKey, coins);
        var host = new HeadlessHost(store);
        Assert.Empty(GameContent.Install(host.Runtime));
        GameInitializer.StartAtHome(host.Runtime, true);
        host.Runtime.LoadSceneNow(GameContent.StartScene);
        Assert.True(host.StepUntil(() => host.Runtime.ActiveScene.Name == GameScenes.Home, 30));
        host.Step(3);
        return new Walker(host, device);
    }

    private static T Single<T>(HeadlessHost host)
        where T : Component => host.Runtime.FindAll<T>().Single(c => !c.IsDestroyed && !c.GameObject.IsDestroyPending);

    private static bool Up<T>(HeadlessHost host)
        where T : Component => host.Runtime.FindAll<T>().Any(c => !c.IsDestroyed && !c.GameObject.IsDestroyPending && c.GameObject.ActiveInHierarchy);

    // Opens a panel with the ring, checks the ring reaches each of its buttons, and closes it with Escape.
    private static void Visit<T>(Walker walker, string opener)
        where T : Component
    {
        walker.PressOn(opener);
        Assert.True(walker.Host.StepUntil(() => Up<T>(walker.Host), 120), typeof(T).Name + " did not open from " + opener);
        var panel = Single<T>(walker.Host);
        Assert.Equal(walker.ButtonsOf(panel), walker.Walk());
        var scene = walker.Host.Runtime.ActiveScene.Name;
        walker.Back();
        walker.Host.Step(2);
        Assert.False(Up<T>(walker.Host), typeof(T).Name + " stayed up after Escape");
        Assert.Equal(scene, walker.Host.Runtime.ActiveScene.Name);
        Assert.Null(GiveUpPrompt.Current(walker.Host.Runtime));
    }

    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Pad)]
    public void Home_map_and_their_panels_are_walked_and_left_without_a_click(Device device)
    {
        var walker = Start(device);
        using var host = walker.Host;

        var home = Single<HomeScreen>(host);
        Assert.Equal(walker.ButtonsOf(home), walker.Walk());
        Visit<StatisticsPanel>(walker, "StatisticsButton");
        Visit<SettingsPanel>(walker, "SettingsButton");

        walker.PressOn("MapButton");
        Assert.True(host.StepUntil(() => host.Runtime.ActiveScene.Name == GameScenes.LevelSelection, 30));
        host.Step(3);
        Assert.Superset(walker.ButtonsOf(Single<LevelSelectionScreen>(host)), walker.Walk());
        Assert.Contains("PlayButton", walker.Walk());
        Visit<ShopPanel>(walker, "ShopButton");
        Visit<DailyCalendar>(walker, "DailyButton");
        Visit<StatisticsPanel>(walker, "StatisticsButton");

        // Escape on the map goes home; the settings' own panels open and close over them from there.
        walker.Back();
        Assert.True(host.StepUntil(() => host.Runtime.ActiveScene.Name == GameScenes.Home, 30));
        host.Step(3);
        walker.PressOn("SettingsButton");
        Assert.True(host.StepUntil(() => Up<SettingsPanel>(host), 30));
        Visit<LeaguesPanel>(walker, "LeaguesButton");
        Visit<ControlsPanel>(walker, "ControlsButton");
        walker.Back();
        host.Step(2);
        Assert.False(Up<SettingsPanel>(host));

        walker.PressOn("PlayButton");
        Assert.True(host.StepUntil(() => host.Runtime.ActiveScene.Name == GameScenes.Level, 30));
    }

    // A player with the ring alone: the hand card with the most matches, else the deck, else any card. A careless
    // one presses the deck first whatever the hand holds, then spends the cards that match nothing.
    private static void PlayOneMove(Walker walker, bool careless)
    {
        var host = walker.Host;
        var deck = PressTargets.DeckOrNull(host.Runtime)!;
        host.StepUntil(() => !deck.IsLocked, 600);
        var board = GameManager.Of(host.Runtime)!.CurrentPhase.EnabledCards;
        var hand = Enumerable.Range(0, 9).Select(i => KeyboardControls.TopCardOfSlot(host.Runtime, i)).OfType<Card>().Where(c => c.IsEnabled).ToList();
        var best = hand.Select(c => (Card: c, Matches: board.Count(b => ReferenceEquals(b.Data, c.Data))))
            .Where(p => p.Matches > 0).OrderByDescending(p => p.Matches).Select(p => p.Card).FirstOrDefault();
        var wasted = hand.FirstOrDefault(c => !board.Exists(b => ReferenceEquals(b.Data, c.Data))) ?? hand.FirstOrDefault();
        RectTransform? target = careless || best is null
            ? deck.CardsRemainingAmount > 0 ? deck.deckPoint : (RectTransform?)(careless ? wasted : hand.FirstOrDefault())?.Transform
            : (RectTransform)best.Transform;
        if (target is null)
        {
            host.Step(10);
            return;
        }

        // The deck takes a press at most every half second; the level may have ended meanwhile.
        host.Advance(CardDeck.DeckPressGuardSeconds);
        if (ScreenUp(host) is null && target is { IsDestroyed: false } && target.GameObject.ActiveInHierarchy)
        {
            walker.TryPressOn(t => ReferenceEquals(t, target));
        }
    }

    private static string? PlayUntilAScreen(Walker walker, bool careless)
    {
        var host = walker.Host;
        for (var move = 0; move < 300; move++)
        {
            host.Step(2);
            if (ScreenUp(host) is { } screen)
            {
                return screen;
            }

            PlayOneMove(walker, careless);
        }

        return null;
    }

    private static string? ScreenUp(HeadlessHost host) =>
        Up<EndCanvas>(host) ? nameof(EndCanvas) : Up<FailCanvas>(host) ? nameof(FailCanvas) : Up<BuyExtraCards>(host) ? nameof(BuyExtraCards) : null;

    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Pad)]
    public void A_level_its_settings_and_its_end_screens_are_played_without_a_click(Device device)
    {
        var walker = Start(device);
        using var host = walker.Host;
        walker.PressOn("PlayButton");
        Assert.True(host.StepUntil(() => host.Runtime.ActiveScene.Name == GameScenes.Level, 30));
        host.Advance(GameManager.BoardSlideSeconds + 0.5);

        // The ring takes in the hand, the deck and the top bar's buttons.
        var walked = walker.Walk();
        Assert.Superset(new HashSet<string> { "SettingsButton", "BackButton", PressTargets.DeckOrNull(host.Runtime)!.deckPoint.Name }, walked);
        Assert.Contains(walked, n => Enumerable.Range(0, 9).Select(i => KeyboardControls.TopCardOfSlot(host.Runtime, i)).Any(c => c?.Name == n));

        // Escape opens the settings over play, paused; the ring walks them; Escape closes them again.
        walker.Back();
        Assert.True(host.StepUntil(() => Up<SettingsPanel>(host), 30));
        Assert.Equal(0f, host.Runtime.TimeView.TimeScale);
        Assert.Equal(walker.ButtonsOf(Single<SettingsPanel>(host)), walker.Walk());
        walker.Back();
        host.Step(2);
        Assert.False(Up<SettingsPanel>(host));
        Assert.Equal(1f, host.Runtime.TimeView.TimeScale);

        // Played well the level is won: the end screen's Next goes on to the next level.
        Assert.Equal(nameof(EndCanvas), PlayUntilAScreen(walker, careless: false));
        Assert.True(host.StepUntil(() => Single<EndCanvas>(host).nextButton.ActiveInHierarchy && walker.ButtonsOf(Single<EndCanvas>(host)).Contains("NextButton"), 600));
        var won = GameManager.Of(host.Runtime);
        walker.PressOn("NextButton");
        Assert.True(host.StepUntil(() => GameManager.Of(host.Runtime) is { IsDestroyed: false } next && !ReferenceEquals(next, won), 300));
        Assert.Equal(4, GameData.LevelsFinished);

    }

    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Pad)]
    public void A_lost_level_and_the_extra_cards_offer_are_played_without_a_click(Device device)
    {
        // A level with a board large enough that a careless player loses it.
        var walker = Start(device, levelsFinished: 15);
        using var host = walker.Host;
        walker.PressOn("PlayButton");
        Assert.True(host.StepUntil(() => host.Runtime.ActiveScene.Name == GameScenes.Level, 30));
        host.Advance(GameManager.BoardSlideSeconds + 0.5);

        // Played carelessly with no coins it is lost: the fail screen's Try again plays it again.
        Assert.Equal(nameof(FailCanvas), PlayUntilAScreen(walker, careless: true));
        Assert.True(host.StepUntil(() => walker.ButtonsOf(Single<FailCanvas>(host)).Contains("TryAgainButton"), 600));
        var lost = GameManager.Of(host.Runtime);
        walker.PressOn("TryAgainButton");
        Assert.True(host.StepUntil(() => GameManager.Of(host.Runtime) is { IsDestroyed: false } next && !ReferenceEquals(next, lost), 300));

        // With coins the deck running out brings the offer: a press elsewhere buys nothing, the ring on Buy does.
        host.Advance(GameManager.BoardSlideSeconds + 0.5);
        GameData.TotalPlayerCurrency = 100_000;
        Assert.Equal(nameof(BuyExtraCards), PlayUntilAScreen(walker, careless: true));
        host.Step(40);
        Assert.Superset(new HashSet<string> { "BuyButton", "TryAgainButton" }, walker.Walk());

        // Try again asks first and spends nothing; Escape keeps playing.
        walker.PressOn("TryAgainButton");
        Assert.True(host.StepUntil(() => GiveUpPrompt.Current(host.Runtime) is not null, 60));
        Assert.Equal(100_000, GameData.TotalPlayerCurrency);
        walker.Back();
        Assert.True(host.StepUntil(() => GiveUpPrompt.Current(host.Runtime) is null, 60));
        Assert.True(Up<BuyExtraCards>(host));
        walker.PressOn("BuyButton");
        host.Step(5);
        Assert.True(GameData.TotalPlayerCurrency < 100_000);
    }
}
