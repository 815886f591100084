/*
 * Checks the on-screen indicators: money counter, level label, progress bar, combo frame, reward
 * picture and floating text. Components that need no level are built in a PlainScene, while those
 * that read the level's state are added to a TestLevel through its Extra callback. Each test
 * changes the state behind the indicator, steps the host by a known amount and reads what is
 * shown. The bars close a share of their gap per frame, so the expected numbers depend on the
 * exact count and length of the frames stepped.
 */
using System.Reflection;
using MatchStack.Deck;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;
using MatchStack.Tests.Guidance;

using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Presentation;

public sealed class IndicatorTests
{
    /// <summary>Counts the starts of the "Boop" state through its clip's opening event.</summary>
    public sealed class BoopCounter : Component
    {
        public int Count { get; private set; }

        /// <summary>
        /// Reached by name from the clip event at time 0, so the counter has to sit on the same
        /// object as the Animator.
        /// </summary>
        public void OnBoop() => Count++;
    }

    private sealed class Money : IDisposable
    {
        public Money(int balance)
        {
            // The balance is set before the scene loads, so the first poll already finds it. The
            // build callback fills in Label, Boops and Displayer.
            Scene = new PlainScene(
                () =>
                {
                    var go = new GameObject("Coins", rect: true);
                    Label = go.AddComponent<TextLabel>();
                    var animator = go.AddComponent<Animator>();
                    // Boop falls back to Idle after its 0.3 s clip, so a later change can start
                    // it, and be counted, again.
                    animator.Controller = new AnimatorController("Coins")
                        .State("Idle", null)
                        .State("Boop", new AnimationClip("Boop", 0.3f).Event(0f, nameof(BoopCounter.OnBoop)), next: "Idle");
                    Boops = go.AddComponent<BoopCounter>();
                    Displayer = go.AddComponent<UI_MoneyDisplayer>();
                    // Only the label is wired by hand; the displayer has to find its animator
                    // itself, which the first test checks.
                    Displayer.textMesh = Label;
                },
                beforeLoad: () => GameData.TotalPlayerCurrency = balance);
        }

        public PlainScene Scene { get; }

        public TextLabel Label { get; private set; } = null!;

        public BoopCounter Boops { get; private set; } = null!;

        public UI_MoneyDisplayer Displayer { get; private set; } = null!;

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// The zero row matters: a balance of 0 must still count as a change on the first poll, or the
    /// label would stay unwritten.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(120)]
    public void The_first_poll_writes_the_balance_and_boops_once(int balance)
    {
        using var money = new Money(balance);
        money.Scene.Host.Step();
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), money.Label.Text);
        Assert.Equal(1, money.Boops.Count);
        Assert.Same(money.Scene.Runtime.FindAll<Animator>()[0], money.Displayer.animator);
    }

    [Fact]
    public void A_change_shows_within_a_tenth_of_a_second_and_an_unchanged_balance_is_left_alone()
    {
        using var money = new Money(120);
        money.Scene.Host.Step();

        // A marker no balance could produce: if the poll rewrote an unchanged value, the marker
        // would be gone.
        money.Label.Text = "untouched";
        money.Scene.Host.Advance(0.5);
        Assert.Equal("untouched", money.Label.Text);
        Assert.Equal(1, money.Boops.Count);

        GameData.TotalPlayerCurrency = 80;
        money.Scene.Host.Advance(0.1);
        Assert.Equal("80", money.Label.Text);
        Assert.Equal(2, money.Boops.Count);

        // Paused, the polling waits.
        TimeManager.SetTimeScale(money.Scene.Host.Runtime.TimeView, 0f);
        GameData.TotalPlayerCurrency = 5000;
        money.Scene.Host.Advance(1);
        Assert.Equal("80", money.Label.Text);
        TimeManager.SetTimeScale(money.Scene.Host.Runtime.TimeView, 1f);
        money.Scene.Host.Advance(0.1);
        Assert.Equal("5000", money.Label.Text);
        // Three starts in all: the first poll, the change to 80 and the change to 5000 once time
        // runs again.
        Assert.Equal(3, money.Boops.Count);
    }

    /// <summary>
    /// The number shown is the finished count plus one, and the prefix is used exactly as given: 6
    /// finished gives "Level 7", while "LV" gets no space.
    /// </summary>
    [Theory]
    [InlineData(0, "Level ", "Level 1")]
    [InlineData(6, "Level ", "Level 7")]
    [InlineData(2, "LV", "LV3")]
    public void The_level_label_shows_the_prefix_and_the_level_number(int finished, string prefix, string expected)
    {
        TextLabel? label = null;
        using var level = TestLevel.LoadOnARow(o =>
        {
            o.Counters = (finished, 0, 0);
            o.RunLevel = false;
            o.Extra = (_, canvas) =>
            {
                var go = new GameObject("LevelLabel", rect: true);
                label = go.AddComponent<TextLabel>();
                go.AddComponent<UI_CurrentLevelDisplayer>().prefix = prefix;
            };
        });
        level.Host.Step();
        Assert.Equal(expected, label!.Text);
    }

    [Fact]
    public void The_progress_bar_eases_towards_the_collected_fraction_and_a_long_frame_jumps_there()
    {
        Slider? slider = null;
        using var level = TestLevel.LoadOnARow(o =>
        {
            o.Extra = (_, canvas) =>
            {
                var go = new GameObject("Progress", rect: true);
                slider = go.AddComponent<Slider>();
                go.AddComponent<UI_ProgressBar>();
            };
        });
        level.Host.Step(3);
        Assert.Equal(0f, slider!.Value);

        // One of the four board cards leaves the board: a quarter of the level is done.
        EngineObject.Destroy(level.Manager.CurrentPhase.AllCards[0].GameObject);
        level.Host.Step();
        // The 0.05 s frame covers half the gap from 0 to 0.25, giving 0.125. A frame five times as
        // long would overshoot, so its share is held at the whole gap and the bar lands on 0.25.
        level.Host.FrameSeconds = 0.05;
        level.Host.Step();
        Assert.Equal(0.125f, slider.Value, 4);
        level.Host.FrameSeconds = 0.25;
        level.Host.Step();
        Assert.Equal(0.25f, slider.Value, 5);
    }

    /// <summary>
    /// Sets the multiplier through reflection, which also reaches a setter that is not public, so
    /// no cards have to be played to build up a combo.
    /// </summary>
    private static void SetCombo(CardDeck deck, int multiplier) =>
        typeof(CardDeck).GetProperty(nameof(CardDeck.CurrentComboMultiplier), BindingFlags.Public | BindingFlags.Instance)!
            .SetValue(deck, multiplier);

    [Theory]
    [InlineData(9, 9, 0.5f)]
    [InlineData(18, 9, 1f)]
    [InlineData(30, 9, 1f)]
    [InlineData(3, 6, 0.25f)]
    [InlineData(0, 9, 0f)]
    public void The_combo_frame_settles_at_half_full_at_the_bomb_threshold(int multiplier, ushort threshold, float settled)
    {
        Image? left = null;
        Image? right = null;
        using var level = TestLevel.LoadOnARow(o =>
        {
            o.Extra = (scene, canvas) =>
            {
                scene.Manager.config.minForComboBomb = threshold;
                var frame = new GameObject("ComboFrame", rect: true).AddComponent<ComboCanvas>();
                left = new GameObject("Left", rect: true).AddComponent<Image>();
                right = new GameObject("Right", rect: true).AddComponent<Image>();
                // Both halves start empty, so the first frame's gap is the whole target and the
                // arithmetic below holds.
                left.FillAmount = 0f;
                right.FillAmount = 0f;
                frame.frameLeft = left;
                frame.frameRight = right;
            };
        });
        level.Host.Step(3);
        SetCombo(level.Deck, multiplier);

        // One frame closes lerpSpeed × frame time of the gap: 5 / 60 of it.
        level.Host.Step();
        // The cap applies to the fill, not to the target: 30 over a threshold of 9 aims at 1.667,
        // so the first frame reaches 0.139, where a target cut to 1 would give only 0.083.
        Assert.Equal(Math.Min(1f, multiplier / (float)threshold * 0.5f * 5f / 60f), left!.FillAmount, 4);
        // Three seconds are about 180 frames, each leaving 55/60 of the gap, so what remains is
        // far below the three decimals compared.
        level.Host.Advance(3);
        Assert.Equal(settled, left.FillAmount, 3);
        Assert.Equal(left.FillAmount, right!.FillAmount);

        // The frame drains smoothly once the combo ends.
        SetCombo(level.Deck, 0);
        level.Host.Step();
        // With the target back at 0, one frame removes 5/60 of the fill: 0.5 drops to about 0.458.
        Assert.Equal(settled * (1f - (5f / 60f)), left.FillAmount, 4);
    }

    [Fact]
    public void A_reward_text_shows_one_of_its_pictures_and_a_floating_text_takes_its_text_and_colour()
    {
        var sprites = Enumerable.Range(0, 3).Select(i => new Sprite("reward" + i, null)).ToList();
        var rewards = new List<RewardText>();
        UI_FloatingText? floating = null;
        using var scene = new PlainScene(() =>
        {
            // Thirty picks make it very unlikely that one of the three pictures is missing: with
            // even, independent picks, about 1 in 64,000.
            for (var i = 0; i < 30; i++)
            {
                var reward = new GameObject("Reward", rect: true).AddComponent<RewardText>();
                reward.image = reward.GameObject.AddComponent<Image>();
                reward.rewardSprites = sprites;
                rewards.Add(reward);
            }

            floating = new GameObject("Floating", rect: true).AddComponent<UI_FloatingText>();
            floating.textMesh = floating.GameObject.AddComponent<TextLabel>();
        });
        scene.Host.Step();
        var shown = rewards.Select(r => r.image.Sprite).ToList();
        Assert.All(shown, s => Assert.Contains(s!, sprites));
        Assert.Equal(3, shown.Distinct().Count());

        // Read back without a step, so Initialize must write the text and colour at once.
        floating!.Initialize("x5", new Color(1f, 0.5f, 0f, 1f));
        Assert.Equal(("x5", new Color(1f, 0.5f, 0f, 1f)), (floating.textMesh.Text, floating.textMesh.Color));
    }
}
