/*
 * Checks a single card through its life: getting a face, being locked or tappable, being
 * collected, and coming back on a later board. TestLevel.Stage supplies the host, canvas, faces
 * and boards; tests act on the card directly and then step the host, because destruction and
 * removed tap handlers take effect only when a frame ends. Much of what is checked is therefore
 * split between what holds right after a call and what holds one step later.
 */
using System.Numerics;
using MatchStack.Deck;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Deck;

public sealed class CardTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Initialize_shows_the_face_and_always_leaves_the_card_disabled(bool enabledBefore, bool clickableBefore)
    {
        using var fx = TestLevel.Stage();
        var card = fx.SpawnCard();
        card.SetEnabled(enabledBefore);
        if (clickableBefore)
        {
            // Installing a handler also enables the card, so the third case starts from a card
            // that is both enabled and tappable.
            card.SetClickable(_ => { });
        }

        card.Initialize(fx.Faces[2]);

        Assert.Same(fx.Faces[2], card.Data);
        Assert.Same(fx.Faces[2].Material, card.contentImage.Material);
        Assert.False(card.IsEnabled);
        Assert.True(card.animator.GetBool("isLocked"));
        // The hashed id and the name must reach the same animator parameter.
        Assert.True(card.animator.GetBool(Card.s_IsLocked));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_locked_parameter_is_always_the_negation_of_enabled(bool value)
    {
        using var fx = TestLevel.Stage();
        var card = fx.SpawnCard();

        card.SetEnabled(value);

        Assert.Equal(value, card.IsEnabled);
        Assert.Equal(!value, card.animator.GetBool("isLocked"));
        Assert.Equal(Animator.StringToHash("isLocked"), Card.s_IsLocked);
    }

    // Steps within one frame are separated by commas, frames by " | ". "install" sets a fresh handler,
    // "remove" sets none, "disable" calls SetEnabled(false). After the last step the frame ends and the card
    // is tapped in the next frame.
    [Theory]
    [InlineData("install", true, true)]
    [InlineData("disable, install", true, true)]
    [InlineData("install, install", true, true)]
    [InlineData("remove", false, false)]
    [InlineData("install | remove", false, false)]
    [InlineData("remove, install", false, true)]
    [InlineData("install | remove, install", false, true)]
    [InlineData("remove, install | install", true, true)]
    public void SetClickable_takes_effect_with_the_end_of_frame_removal_timing(string script, bool pressable, bool enabled)
    {
        // Removing the handler disables the card at once, but its PointerTrigger goes only at the
        // end of the frame and takes along a handler installed later in that frame. In "remove,
        // install" the card thus ends enabled yet deaf to taps. In "remove, install | install" the
        // second install comes after the removal is done, so it holds.
        using var fx = TestLevel.Stage();
        var card = fx.SpawnCard();
        fx.Host.Step();
        var presses = new List<int>();
        var installs = 0;

        foreach (var frame in script.Split(" | "))
        {
            foreach (var step in frame.Split(", "))
            {
                switch (step)
                {
                    case "install":
                        // Each handler keeps its own number. Capturing installs directly would
                        // make them all report the final count.
                        var id = ++installs;
                        card.SetClickable(c =>
                        {
                            Assert.Same(card, c);
                            presses.Add(id);
                        });
                        break;
                    case "remove":
                        card.SetClickable(null);
                        break;
                    case "disable":
                        card.SetEnabled(false);
                        break;
                }
            }

            // Ends the frame, so pending removals happen before the next group of steps or the
            // tap.
            fx.Host.Step();
        }

        fx.Host.TapScreen(TestLevel.ScreenPointOf(card));

        // Only the newest handler may answer, and once: "install, install" has to give [2], not
        // [1, 2].
        Assert.Equal(pressable ? new[] { installs } : [], presses);
        Assert.Equal(enabled, card.IsEnabled);
        Assert.Equal(!enabled, card.animator.GetBool("isLocked"));
        Assert.Equal(pressable, card.GetComponent<PointerTrigger>() is not null);
        Assert.True(card.GetComponents<PointerTrigger>().Count <= 1);
    }

    [Fact]
    public void ForceChangeData_changes_the_face_but_keeps_the_picture()
    {
        using var fx = TestLevel.Stage();
        var card = fx.SpawnCard();
        card.Initialize(fx.Faces[1]);
        card.SetEnabled(true);

        card.ForceChangeData(fx.Joker);

        Assert.Same(fx.Joker, card.Data);
        // The material still belongs to face 1 although the data is now the joker's, so what a
        // card counts as can differ from what it shows.
        Assert.Same(fx.Faces[1].Material, card.contentImage.Material);
        Assert.True(card.IsEnabled);
    }

    [Theory]
    [InlineData(1f, 20, 40)]
    [InlineData(100f, 1, 1)]
    public void Collect_moves_the_card_out_credits_at_once_and_plays_the_animation_at_its_speed(float speed, int minFrames, int maxFrames)
    {
        using var fx = TestLevel.Stage();
        var board = fx.StartBoard(TestLevel.PhaseInfo(fx.FlatBoard(new CardSpot(120, -80))));
        var card = board.AllCards[0];
        // Collecting moves the card from the board to the canvas. Its world position is compared
        // before and after, because a change of parent could otherwise make it jump.
        var worldBefore = card.Transform.Position;
        var faceBefore = card.Data;
        GameData.Of(fx.Host.Runtime).TotalPlayerCurrency = 50;

        card.Collect(300, speed);

        Assert.Same(fx.Canvas, card.Transform.Parent);
        Assert.True(Vector3.Distance(worldBefore, card.Transform.Position) < 1e-5f);
        Assert.Empty(board.AllCards);
        // 50 + 300: the coins arrive with the call itself, before any frame of the animation has
        // run.
        Assert.Equal(350, GameData.Of(fx.Host.Runtime).TotalPlayerCurrency);
        Assert.Equal("Collect", card.animator.TriggerHistory[^1]);
        Assert.Equal(speed, card.animator.Speed);
        Assert.Equal(new[] { HapticPreset.LightImpact }, fx.Haptics);
        Assert.Same(faceBefore, card.Data);
        Assert.True(card.IsEnabled);

        // The fixture's collect clip removes the card when it ends.
        var frames = 0;
        // The limit of 120 frames turns a card that is not removed into a failed range check
        // rather than an endless loop. At speed 100 the clip is over within a single frame.
        while (!card.GameObject.IsDestroyed && frames < 120)
        {
            fx.Host.Step();
            frames++;
        }

        Assert.InRange(frames, minFrames, maxFrames);
    }

    [Fact]
    public void A_collected_board_card_comes_back_in_the_next_board_as_a_fresh_one()
    {
        using var fx = TestLevel.Stage();
        var first = fx.StartBoard(TestLevel.PhaseInfo(fx.FlatBoard(new CardSpot(120, -80))));
        var card = first.AllCards[0];
        card.Collect(10, 1f);
        // The card must be gone before its board is destroyed, so that it is given back by its own
        // collect clip and not as part of the board.
        fx.Host.StepUntil(() => card.GameObject.IsDestroyed, 120);
        EngineObject.Destroy(first.GameObject);
        fx.Host.Step();

        // Covered by a card drawn after it, so the reused card must come back locked, at its new place and size.
        var second = fx.StartBoard(TestLevel.PhaseInfo(fx.FlatBoard(new CardSpot(-200, 40), new CardSpot(-190, 50))));
        var again = second.AllCards[0];
        // The same object is handed out again, so whatever the first use left behind has to be
        // reset: parent, position, lock, animator speed and trigger history are checked in turn.
        Assert.Same(card, again);
        Assert.Same(second.Transform, again.Transform.Parent);
        Assert.Equal(new Vector2(-200f, 40f), again.GameObject.RectTransform!.AnchoredPosition);
        Assert.False(again.IsEnabled);
        Assert.True(again.animator.GetBool(Card.s_IsLocked));
        Assert.Equal(1f, again.animator.Speed);
        Assert.DoesNotContain(CardAnimations.Collect, again.animator.TriggerHistory);

        // The collect clip had shrunk and faded the visual; the spawn pop brings it back in full.
        fx.Host.Advance(1.0);
        var visual = again.Transform.GetChild(0);
        Assert.InRange(visual.LocalScale.X, 0.97f, 1.03f);
        Assert.Equal(1f, visual.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Fact]
    public void A_reused_board_card_on_a_board_that_draws_no_faces_comes_back_blank()
    {
        using var fx = TestLevel.Stage();
        var first = fx.StartBoard(TestLevel.PhaseInfo(fx.FlatBoard(new CardSpot(120, -80))));
        var card = first.AllCards[0];
        Assert.NotNull(card.Data);
        card.Collect(10, 1f);
        fx.Host.StepUntil(() => card.GameObject.IsDestroyed, 120);
        EngineObject.Destroy(first.GameObject);
        fx.Host.Step();

        // With uniqueCards at 0 the board deals no faces, so nothing overwrites the old one; the
        // reused card has to drop both its data and its material by itself.
        var second = fx.StartBoard(TestLevel.PhaseInfo(fx.FlatBoard(new CardSpot(0, 0)), uniqueCards: 0));
        var again = second.AllCards[0];
        Assert.Same(card, again);
        Assert.Null(again.Data);
        Assert.Null(again.contentImage.Material);
    }

    [Fact]
    public void Collecting_never_wraps_the_coin_total()
    {
        using var fx = TestLevel.Stage();
        var card = fx.SpawnCard();
        // Ten below the limit plus 100 would wrap to -2147483559 in plain int arithmetic; the
        // total has to stop at int.MaxValue instead.
        GameData.Of(fx.Host.Runtime).TotalPlayerCurrency = int.MaxValue - 10;

        card.Collect(100, 1f);

        Assert.Equal(int.MaxValue, GameData.Of(fx.Host.Runtime).TotalPlayerCurrency);
    }

    [Fact]
    public void The_first_frame_plays_spawn_and_the_other_operations_drive_only_their_animations()
    {
        using var fx = TestLevel.Stage();
        var card = fx.SpawnCard();
        card.Initialize(fx.Faces[0]);
        // The Spawn state is entered with the first frame, not when the card is created or given
        // its face.
        Assert.False(card.animator.IsInState("Spawn"));

        fx.Host.Step();
        Assert.True(card.animator.IsInState("Spawn"));

        card.WrongCard();
        Assert.Equal(new[] { "Wrong" }, card.animator.TriggerHistory);
        Assert.Same(fx.Faces[0], card.Data);

        card.DestroySelf();
        // Destruction waits for the end of the frame, so the card can still be used right after
        // DestroySelf.
        Assert.False(card.GameObject.IsDestroyed);
        fx.Host.Step();
        Assert.True(card.GameObject.IsDestroyed);
    }

    [Fact]
    public void Particle_effects_start_where_their_animations_ask_and_stay_when_the_card_goes()
    {
        // The stand-in card's effects are plain objects whose names and scale show where each one started.
        using var fx = TestLevel.Stage(shipped: false);
        var card = fx.SpawnCard(200, 300);
        var effects = card.GetComponent<CardAnimationMethods>()!;
        // Shifts the card's visual child away from its root, so an effect that starts at the child
        // can be told from one that starts at the card.
        card.Transform.GetChild(0).LocalPosition = new Vector3(10, 20, 0);
        fx.Host.Step();

        // The spawn effect hangs under the card, while the other two are placed on the canvas.
        // That is why only the spawn effect disappears with the card at the end.
        var spawn = card.Transform.Children.Select(t => t.GameObject).Single(g => g.Name == "SpawnParticles");
        Assert.True(Vector3.Distance(card.Transform.Position, spawn.Transform.Position) < 1e-5f);

        effects.WrongParticles();
        effects.CollectParticles();
        var onCanvas = fx.Canvas.Children.Select(t => t.GameObject).ToList();
        var wrong = onCanvas.Single(g => g.Name == "WrongParticles");
        var collect = onCanvas.Single(g => g.Name == "CollectParticles");

        Assert.True(Vector3.Distance(card.Transform.GetChild(0).Position, wrong.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(card.Transform.Position, collect.Transform.Position) < 1e-5f);
        // The collect effect is created at half size on each axis.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), collect.Transform.LocalScale);

        card.DestroySelf();
        fx.Host.Step();
        Assert.True(spawn.IsDestroyed);
        Assert.False(wrong.IsDestroyed);
        Assert.False(collect.IsDestroyed);
    }
}
