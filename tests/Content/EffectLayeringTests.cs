/*
 * Plays a real level headlessly until the effects of a collection have appeared, then compares the
 * sorting orders of their canvases. The autoplayer acts before each step, and after the step the
 * scene is searched for a combo label, a card in flight and a reward badge. The orders found are
 * kept across frames, because the badge need not show at the same moment as the other two.
 */
using MatchStack.Automation;
using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Deck;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Storage;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Tests.Content;

/// <summary>During a collection the combo count reads above the flying card, and the reward badge above both.</summary>
public sealed class EffectLayeringTests
{
    [Fact]
    public void Combo_labels_draw_above_the_flying_card_and_the_badge_above_them()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(GameData.LevelsFinishedKey, 12);
        using var host = new HeadlessHost(store, seed: 3);
        host.Runtime.MakeCurrent();
        GameContent.Install(host.Runtime);
        host.Runtime.LoadSceneNow(GameScenes.Level);
        var player = new Autoplayer(host.Runtime);

        // Gives the canvas of the first live `T` that has one, or null while no such effect is on
        // screen.
        Canvas? Layer<T>()
            where T : Component => host.Runtime.FindAll<T>().Where(c => !c.IsDestroyed).Select(c => c.GetComponent<Canvas>()).FirstOrDefault(c => c is not null);
        // A card counts as flying when it is active, hangs directly under the game canvas and has
        // a canvas that overrides sorting. Cards elsewhere in the hierarchy are left out.
        Canvas? Flight() => host.Runtime.FindAll<Card>()
            .Where(c => !c.IsDestroyed && c.GameObject.ActiveInHierarchy && c.Transform.Parent == GameCanvas.Of(host.Runtime)?.Transform)
            .Select(c => c.GetComponent<Canvas>()).FirstOrDefault(c => c is { OverrideSorting: true });

        int? labelOrder = null, flightOrder = null, badgeOrder = null;
        // The loop ends once all three orders are known, or after 7,200 frames, so a level that
        // never shows an effect fails the assertions below instead of hanging.
        for (var frame = 0; frame < 60 * 120 && (labelOrder is null || flightOrder is null || badgeOrder is null); frame++)
        {
            player.Act();
            host.Step();
            // Label and card are read in the same frame, so their orders belong to one moment of
            // the collection. Both are set together, which is why the null check on the label's
            // order below covers the card's too.
            if (Layer<ComboLabel>() is { } label && Flight() is { } flight)
            {
                (labelOrder, flightOrder) = (label.SortingOrder, flight.SortingOrder);
                Assert.True(label.OverrideSorting);
            }

            if (Layer<RewardText>() is { } badge)
            {
                badgeOrder = badge.SortingOrder;
                Assert.True(badge.OverrideSorting);
            }
        }

        Assert.NotNull(labelOrder);
        Assert.NotNull(badgeOrder);
        Assert.True(labelOrder > flightOrder, $"label {labelOrder}, flight {flightOrder}");
        Assert.True(badgeOrder > labelOrder, $"badge {badgeOrder}, label {labelOrder}");
    }
}
