/*
 * Builds single templates inside a bare scene and checks the behaviour they carry once frames run.
 * Each scene's builder hands the object out through a captured variable, so that variable is set
 * only after LoadSceneNow.
 */
using MatchStack.Content.Art;
using MatchStack.Content.Templates;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;
using MatchStack.Presentation;

namespace MatchStack.Tests.Content;

/// <summary>The small helpers that the templates carry: the trail's fade and the reward caption.</summary>
public sealed class TemplateBehaviourTests
{
    [Fact]
    public void A_trail_left_behind_by_its_card_stops_its_sparks_and_fades_out()
    {
        using var host = new HeadlessHost();
        GameObject? card = null;
        host.Runtime.RegisterScene("S", () => card = Shipped.Installed.Templates.Cards.Card.BuildDetached());
        host.Runtime.LoadSceneNow("S");
        var trail = EngineObject.Instantiate(Shipped.Installed.Templates.Effects.CardTrail, card!.Transform);
        var sparks = trail.GetComponentInChildren<ParticleEmitter>()!;
        sparks.Play();
        host.Step(10);
        Assert.True(sparks.IsEmitting);
        Assert.Equal(1f, trail.GetComponent<CanvasGroup>()!.Alpha);

        // Losing its parent is what tells the trail that its card is gone. Until then it stays at
        // full alpha, as checked above; afterwards the fade has to be complete within 0.3 seconds.
        trail.Transform.SetParent(null);
        host.Advance(0.3);

        Assert.False(sparks.IsEmitting);
        Assert.Equal(0f, trail.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void The_reward_caption_names_the_badge_the_reward_text_picked()
    {
        using var host = new HeadlessHost(seed: 5);
        RewardText? reward = null;
        host.Runtime.RegisterScene("S", () => reward = Shipped.Installed.Templates.Effects.RewardText.BuildDetached().GetComponent<RewardText>());
        host.Runtime.LoadSceneNow("S");
        host.Step();

        var caption = reward!.GetComponent<RewardCaption>()!.caption.Text;
        // The expected caption is looked up from the sprite that was picked, so the check holds
        // for whichever badge the seed yields.
        var expected = GameArt.Rewards.Single(r => r.Name == reward.image.Sprite!.Name).Caption;
        Assert.Equal(expected, caption);
    }
}
