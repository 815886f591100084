using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Guidance;
using MatchStack.Tests.Content;

namespace MatchStack.Tests.Guidance;

/// <summary>The shipped hint hand taps to draw the eye, then rests still (so an idle level can draw slowly), and taps again at a new target.</summary>
public sealed class HintHandTests
{
    // The hand's picture moves while it taps; its place over the target is the hint.
    private static float Offset(GameObject hand) => hand.Transform.Find("Visual")!.LocalPosition.Y;

    private static bool MovesOver(HeadlessHost host, GameObject hand, int frames)
    {
        var seen = new HashSet<float>();
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            seen.Add(Offset(hand));
        }

        return seen.Count > 1;
    }

    [Fact]
    public void The_hand_taps_then_rests_pointing_and_taps_again_at_a_new_target()
    {
        using var host = new HeadlessHost();
        var first = new GameObject(host.Runtime, "First");
        var second = new GameObject(host.Runtime, "Second");
        var hand = EngineObject.Instantiate(host.Runtime, Shipped.Installed.Templates.Effects.HintHand);
        var hint = hand.GetComponent<HintHand>()!;
        hint.SetTarget(first.Transform);

        Assert.True(MovesOver(host, hand, 60));
        host.Step((int)(HintHand.TapSeconds * 60));
        Assert.True(hint.IsResting);
        var rest = Offset(hand);
        Assert.False(MovesOver(host, hand, 120));
        Assert.Equal(rest, Offset(hand));

        hint.SetTarget(second.Transform);
        Assert.False(hint.IsResting);
        Assert.True(MovesOver(host, hand, 60));
    }
}
