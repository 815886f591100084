/*
 * Takes one copy of a pooled template through a first life and checks that nothing of it shows in
 * the second. Each entry of the table names a case and holds three delegates: one picks the
 * template, one changes the copy, one checks it when it is taken again. The single theory looks
 * the entry up by name and runs take, live, destroy and take again in that order, with a frame
 * between the steps up to the second take. Checks compare with fixed defaults or with the object
 * that the template's Inspect returns.
 */
using System.Numerics;
using MatchStack.Content.Templates;
using MatchStack.Deck;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Presentation;
using MatchStack.Tests.Engine;

namespace MatchStack.Tests.Content;

/// <summary>The game's pooled templates: whatever one life of a copy changed is gone when the copy is taken again.</summary>
public sealed class PooledTemplateTests
{
    /// <summary>
    /// Live gets the first copy and may step the host until its changes show. Check gets the copy
    /// taken again, then the built object as reference, then the host. OnACard parents the copy to
    /// a card instead of to the canvas.
    /// </summary>
    private sealed record Life(
        Func<GameTemplates, ObjectTemplate> Template,
        Action<GameObject, HeadlessHost> Live,
        Action<GameObject, GameObject, HeadlessHost> Check,
        bool OnACard = false);

    private static GameTemplates Templates => Shipped.Installed.Templates;

    private static Transform Visual(GameObject card) => card.Transform.Find("Visual")!;

    private static readonly Dictionary<string, Life> Lives = new()
    {
        ["card: animator parameters, trigger and speed, and the press hook"] = new(
            t => t.Cards.Card,
            (go, host) =>
            {
                var card = go.GetComponent<Card>()!;
                card.SetClickable(_ => { });
                card.animator.SetTrigger(CardAnimations.Shake);
                card.animator.Speed = 3f;
                host.Step(5);
            },
            (go, _, host) =>
            {
                var card = go.GetComponent<Card>()!;
                Assert.False(card.IsEnabled);
                Assert.Null(card.Data);
                // The component itself has to be gone, not only its handler.
                Assert.Null(go.GetComponent<PointerTrigger>());
                Assert.Empty(card.animator.TriggerHistory);
                Assert.Equal(1f, card.animator.Speed);
                // The theory runs no frame after the second take, so the asserts above see the
                // copy just as it was handed over. The animator's state is read only once a frame
                // has run.
                host.Step();
                Assert.True(card.animator.IsInState("Spawn"));
            }),
        ["card: a group's click-through flag"] = new(
            t => t.Cards.Card,
            (go, _) => (go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>()).BlocksRaycasts = false,
            (go, _, _) => Assert.True(go.GetComponent<CanvasGroup>()?.BlocksRaycasts ?? true)),
        ["card: a rectangle's size and scale"] = new(
            t => t.Cards.Card,
            (go, _) =>
            {
                // The check compares with the built object and not with numbers, so these values
                // only have to differ from the template's own.
                go.RectTransform!.SizeDelta = new Vector2(60f, 90f);
                go.Transform.LocalScale = new Vector3(1.15f, 1.15f, 0f);
            },
            (go, built, _) =>
            {
                Assert.Equal(built.RectTransform!.SizeDelta, go.RectTransform!.SizeDelta);
                Assert.Equal(built.Transform.LocalScale, go.Transform.LocalScale);
            }),
        ["card: the visual its collect clip shrank and faded"] = new(
            t => t.Cards.Card,
            (go, host) =>
            {
                go.GetComponent<Card>()!.animator.SetTrigger(CardAnimations.Collect);
                host.Advance(0.4);
                // Guards the case itself: if the clip had not shrunk the visual by now, the check
                // would pass without anything being reset.
                Assert.True(Visual(go).LocalScale.X < 0.5f);
            },
            (go, built, _) =>
            {
                Assert.Equal(Visual(built).LocalScale, Visual(go).LocalScale);
                Assert.Equal(1f, Visual(go).GetComponent<CanvasGroup>()!.Alpha);
                Assert.Equal(Visual(built).Find("Flash")!.GetComponent<Image>()!.Color, Visual(go).Find("Flash")!.GetComponent<Image>()!.Color);
            }),
        ["trail: left behind, faded and its sparks stopped"] = new(
            t => t.Effects.CardTrail,
            (go, host) =>
            {
                var sparks = go.GetComponentInChildren<ParticleEmitter>()!;
                sparks.Play();
                host.Step(10);
                // Losing its parent is what leaves the trail behind; its emitter has to be off by
                // the end of the wait below.
                go.Transform.SetParent(null);
                host.Advance(0.3);
                Assert.False(sparks.IsEmitting);
            },
            (go, _, host) =>
            {
                var sparks = go.GetComponentInChildren<ParticleEmitter>()!;
                Assert.True(sparks.Particles.IsEmpty);
                Assert.Equal(1f, go.GetComponent<CanvasGroup>()!.Alpha);
                // Played again while still on its card, the trail must keep emitting at full
                // alpha. A fade or a stop carried over from the first life would show within these
                // ten frames.
                sparks.Play();
                host.Step(10);
                Assert.True(sparks.IsEmitting);
                Assert.Equal(1f, go.GetComponent<CanvasGroup>()!.Alpha);

                // Left behind once more, it stops and fades as in its first life.
                go.Transform.SetParent(null);
                host.Advance(0.3);
                Assert.False(sparks.IsEmitting);
                Assert.Equal(0f, go.GetComponent<CanvasGroup>()!.Alpha);
            },
            OnACard: true),
        ["blast: its confetti in the air"] = new(
            t => t.Effects.ComboExplosion,
            (go, host) =>
            {
                host.Step(3);
                Assert.False(go.GetComponentInChildren<ParticleEmitter>()!.Particles.IsEmpty);
            },
            (go, _, _) =>
            {
                // One burst of its own, emitted as it was enabled: nothing of the last one.
                var confetti = go.GetComponentInChildren<ParticleEmitter>()!;
                // Leftover particles would raise the length above the burst's count or carry an
                // age above zero. Age is exactly zero because no frame has run since the copy was
                // taken.
                Assert.Equal(confetti.Bursts[0].Count, confetti.Particles.Length);
                Assert.All(confetti.Particles.ToArray(), p => Assert.Equal(0f, p.Age));
            }),
        ["combo label: its fade, its rise and its scale"] = new(
            t => t.Effects.MultiplierText,
            (go, host) =>
            {
                go.Transform.LocalScale *= 2f;
                host.Advance(0.7);
                go.GetComponent<ComboLabel>()!.GiveWay();
                host.Advance(0.2);
                // The label is already inactive when the theory destroys it, so this case also
                // covers a copy that goes back switched off and must come out active.
                Assert.False(go.ActiveSelf);
            },
            (go, built, _) =>
            {
                Assert.True(go.ActiveSelf);
                Assert.False(go.GetComponent<ComboLabel>()!.IsGivingWay);
                Assert.Equal(1f, go.GetComponent<CanvasGroup>()!.Alpha);
                Assert.Equal(built.Transform.LocalScale, go.Transform.LocalScale);
                Assert.Equal(built.GetComponentInChildren<TextLabel>()!.Color, go.GetComponentInChildren<TextLabel>()!.Color);
                // The rise is read from the first child's local position, so it does not matter
                // where the label itself stands.
                Assert.Equal(built.Transform.GetChild(0).LocalPosition, go.Transform.GetChild(0).LocalPosition);
            }),
    };

    /// <summary>
    /// Only the names go to the theory, as the entries hold delegates; the test finds the entry
    /// again by its name.
    /// </summary>
    public static TheoryData<string> Rows => new(Lives.Keys);

    [Theory]
    [MemberData(nameof(Rows))]
    public void Nothing_one_life_of_a_pooled_copy_changed_reaches_the_next(string what)
    {
        var life = Lives[what];
        var template = life.Template(Templates);
        using var host = EngineTestKit.HostWithScene(() => { });
        var canvas = new GameObject("Canvas", rect: true);
        // The card that serves as parent outlives both lives of the copy, so the second take
        // happens under the same parent as the first.
        var parent = life.OnACard ? EngineObject.Instantiate(Templates.Cards.Card, canvas.Transform).Transform : canvas.Transform;
        host.Step();

        var go = EngineObject.InstantiatePooled(template, parent);
        host.Step();
        life.Live(go, host);
        EngineObject.Destroy(go);
        host.Step();

        var again = EngineObject.InstantiatePooled(template, parent);
        // The check depends on this: a different object would be a fresh one and would look clean
        // whatever the pool does.
        Assert.Same(go, again);
        life.Check(again, template.Inspect(), host);
    }
}
