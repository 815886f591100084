/*
 * Pins down when leaving a level asks for confirmation and what each answer does to the time
 * scale, the loaded scenes and the finish reports. The level tests start small one-slot levels and
 * press a hand card where the attempt has to be underway. They then ask to leave, through the
 * offer's button or through GiveUpPrompt.LeaveLevel, and step the host before looking for a live
 * prompt, which they answer by button name. The last test needs no level: it places prompts in a
 * plain scene and checks which one GiveUpPrompt.Current returns.
 */
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Screens;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Screens;

public sealed class GiveUpPromptTests
{
    // One slot, one deck card, two faces on the board: the deal empties the deck and the offer shows with 5000 coins.
    private static TestLevel OfferLevel(int coins = 5000) =>
        TestLevel.StartDealingOneFace(new TestPhase(TestLevel.Cards((0, -300f, 0f), (1, 300f, 0f))) { Slots = 1, DeckCards = 1 }, o => o.Coins = coins);

    /// <summary>
    /// The button is looked up by object name under the given component, so renaming a button
    /// object in either screen breaks these tests with a null reference rather than a failed
    /// assertion.
    /// </summary>
    private static void Click(Component root, string button) => root.Transform.Find(button)!.GameObject.GetComponent<Button>()!.Click();

    /// <summary>Clicks a button of the prompt that is up: "GiveUp" or "KeepPlaying".</summary>
    internal static void Answer(TestLevel level, string button) => Click(Assert.Single(level.Live<GiveUpPrompt>()), button);

    [Fact]
    public void The_offers_try_again_asks_once_and_keeping_on_leaves_the_attempt_as_it_was()
    {
        using var level = OfferLevel();
        level.Host.Advance(0.6);
        var offer = Assert.Single(level.Live<BuyExtraCards>());

        // Nothing pressed yet: nothing would be lost, so there is nothing to ask.
        Assert.False(level.Manager.IsAttemptUnderway);
        level.PressFirstHandCard();
        Assert.True(level.Manager.IsAttemptUnderway);

        // Both clicks land before the host steps, as in a quick double press; the single live
        // prompt found below shows that the second click adds none.
        Click(offer, "TryAgain");
        Click(offer, "TryAgain");
        level.Host.Step();

        var prompt = Assert.Single(level.Live<GiveUpPrompt>());
        Assert.Equal(GiveUpPrompt.Question, prompt.messageTextMesh!.Text);
        // The question holds the time scale at 0, and after KeepPlaying it has to be back at 1.
        // Asking alone must neither report a finish nor load a scene.
        Assert.Equal(0f, level.Host.Runtime.TimeView.TimeScale);
        Assert.Empty(level.FinishReports);
        Assert.Equal(new[] { "Level" }, level.ScenesLoaded);
        Assert.Equal(new[] { "BuyExtraCards", GiveUpPrompt.ScreenName }, level.ScreenNames);

        Answer(level, "KeepPlaying");
        level.Host.Step();

        Assert.Empty(level.Live<GiveUpPrompt>());
        Assert.Equal(1f, level.Host.Runtime.TimeView.TimeScale);
        // Assert.Same matters here: the offer has to survive the question as the same object, not
        // be closed and shown again.
        Assert.Same(offer, Assert.Single(level.Live<BuyExtraCards>()));
        Assert.Empty(level.FinishReports);
        Assert.Equal(new[] { "Level" }, level.ScenesLoaded);
    }

    [Fact]
    public void The_back_arrow_leaves_at_once_before_any_press_and_asks_after_one()
    {
        using (var fresh = OfferLevel(coins: 0))
        {
            fresh.Host.Runtime.RegisterScene("LevelSelection", static () => { });
            GiveUpPrompt.LeaveLevel(fresh.Host.Runtime);
            fresh.Host.Step();
            Assert.Empty(fresh.Live<GiveUpPrompt>());
            Assert.Equal(new[] { "Level", "LevelSelection" }, fresh.ScenesLoaded);
        }

        // The attempt must still be running after one press. The press collects the two face-0
        // cards, the face-1 card keeps it from being a win, and two of the three deck cards are
        // left after the deal, so it is not lost either.
        using var level = TestLevel.StartDealingOneFace(new TestPhase(TestLevel.Cards((0, -300f, 0f), (1, 300f, 0f), (0, 0f, 300f))) { Slots = 1, DeckCards = 3 });
        level.Host.Runtime.RegisterScene("LevelSelection", static () => { });
        level.Host.Advance(0.6);
        level.PressFirstHandCard();
        GiveUpPrompt.LeaveLevel(level.Host.Runtime);
        level.Host.Step();
        Assert.Single(level.Live<GiveUpPrompt>());
        Assert.Equal(new[] { "Level" }, level.ScenesLoaded);

        Answer(level, "GiveUp");
        level.Host.Step();
        Assert.Equal(new[] { "Level", "LevelSelection" }, level.ScenesLoaded);
        Assert.Equal(1f, level.Host.Runtime.TimeView.TimeScale);
    }

    [Fact]
    public void A_won_or_lost_attempt_has_nothing_to_give_up()
    {
        // The only board card matches the hand card: the press wins.
        using (var won = TestLevel.StartDealingOneFace(new TestPhase(TestLevel.Cards((0, 0f, 0f))) { Slots = 1, DeckCards = 1 }))
        {
            won.PressFirstHandCard();
            Assert.False(won.Manager.IsAttemptUnderway);
        }

        // With no coins the press ends in the fail screen: the face-1 card stays on the board
        // while hand and deck are both empty.
        using var lost = OfferLevel(coins: 0);
        lost.PressFirstHandCard();
        lost.Host.Step(2);
        Assert.Single(lost.Live<FailCanvas>());
        Assert.False(lost.Manager.IsAttemptUnderway);
    }

    [Fact]
    public void The_prompt_up_is_the_unanswered_one_on_an_active_object_wherever_it_sits_until_it_goes()
    {
        GiveUpPrompt? nested = null;
        GameObject? holder = null;
        using var scene = new MatchStack.Tests.Presentation.PlainScene(() =>
        {
            holder = new GameObject("Holder");
            var child = new GameObject("Question");
            child.Transform.SetParent(holder.Transform, false);
            nested = child.AddComponent<GiveUpPrompt>();
        });
        scene.Host.Step();
        Assert.Same(nested, GiveUpPrompt.Current(scene.Runtime));

        // Only the parent is switched off, so the prompt has to be judged by whether its whole
        // chain of parents is active, not by its own flag.
        holder!.SetActive(false);
        Assert.Null(GiveUpPrompt.Current(scene.Runtime));
        holder.SetActive(true);
        Assert.Same(nested, GiveUpPrompt.Current(scene.Runtime));

        // No host step follows the answer, so an answered prompt must stop counting at once, even
        // if its object is still there. The same holds for the destroyed object at the end.
        nested!.KeepPlayingPressed();
        Assert.Null(GiveUpPrompt.Current(scene.Runtime));

        // A new one in the next scene is found; the old one went with its scene.
        GiveUpPrompt? next = null;
        scene.Load("Next", () => next = new GameObject("Again").AddComponent<GiveUpPrompt>());
        scene.Host.Step();
        Assert.True(nested.IsDestroyed);
        Assert.Same(next, GiveUpPrompt.Current(scene.Runtime));
        EngineObject.Destroy(next!.GameObject);
        Assert.Null(GiveUpPrompt.Current(scene.Runtime));
    }
}
