/*
 * Builds the game's short-lived effects, pointer hands and drifting backgrounds as object trees
 * with their animation clips. The constructor wraps the builders in ObjectTemplates, mostly as
 * delegates, and the backgrounds get one template per sprite name and one per table theme sold. A
 * builder makes a root, hangs pictures or labels under it, and adds an Animator whose clip
 * addresses those children by name, so renaming a child means changing its tracks too. Rising
 * texts, the reward badge and the fade also carry a timer that removes them, set a little longer
 * than their clip.
 */
using System.Numerics;
using MatchStack.Content.Art;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Guidance;
using MatchStack.Presentation;
using static MatchStack.Content.Templates.Ui;

namespace MatchStack.Content.Templates;

/// <summary>Short-lived effects and markers: trail, texts, reward badge, fade, explosion, hint hand, backgrounds.</summary>
public sealed class EffectTemplates
{
    private readonly GameArt _art;

    public EffectTemplates(GameArt art)
    {
        _art = art;
        CardTrail = new ObjectTemplate("CardTrail", BuildTrail);
        // Both rising texts share one builder; the flag decides the root's name and whether the
        // text component is attached.
        MultiplierText = new ObjectTemplate("MultiplierText", () => BuildRisingText(withComponent: false));
        FloatingText = new ObjectTemplate("FloatingText", () => BuildRisingText(withComponent: true));
        RewardText = new ObjectTemplate("RewardText", BuildReward);
        FadeCanvas = new ObjectTemplate("FadeCanvas", BuildFade);
        // Created once, outside the delegate below, so the explosions share this burst's animator
        // controller instead of computing its 22 flight paths again.
        var blast = Bursts.Template(
            "ComboExplosion",
            art["fx_sparkle"],
            new BurstStyle(22, 300, 0.85f, 64, [Color.FromHex(0xFFEB3B), Color.FromHex(0xFF9800), Color.FromHex(0xFF4081), Color.White], Spin: 240, Fall: 60),
            art["fx_ring"]);
        // Each explosion is a newly built burst with confetti added to it; the burst's root stays
        // the root, so its self-removal timer takes the confetti along.
        ComboExplosion = new ObjectTemplate("ComboExplosion", engine => WithConfetti(blast.BuildDetached(engine)));
        HintHand = new ObjectTemplate("HintHand", BuildHintHand);
        AdHand = new ObjectTemplate("AdHand", BuildAdHand);
        // The object names count from 1, but the builder gets the index from 0, which picks the
        // drifting glyphs.
        Backgrounds = art.BackgroundNames.Select((name, i) => new ObjectTemplate("Background" + (i + 1), () => BuildBackground(name, i))).ToList();
        // Filtering by kind comes before keying by code, so a card back may share a theme's code;
        // two themes with the same code would make ToDictionary throw here. Only Items is read, so
        // the default table look has no entry.
        ThemeBackgrounds = MatchStack.Content.Shop.ShopCatalogue.Items
            .Where(static item => item.Kind == MatchStack.Game.CosmeticKind.TableTheme)
            .ToDictionary(static item => item.Code, item => new ObjectTemplate("Theme" + item.Name, () => BuildBackground(MatchStack.Content.Shop.ShopCatalogue.ThemeBackground(item.Code)!, item.Code)));
    }

    public ObjectTemplate CardTrail { get; }

    public ObjectTemplate MultiplierText { get; }

    public ObjectTemplate FloatingText { get; }

    public ObjectTemplate RewardText { get; }

    public ObjectTemplate FadeCanvas { get; }

    public ObjectTemplate ComboExplosion { get; }

    public ObjectTemplate HintHand { get; }

    /// <summary>A hand that follows the pointer and taps with every press, for recording the game; no scene holds it.</summary>
    public ObjectTemplate AdHand { get; }

    public IReadOnlyList<ObjectTemplate> Backgrounds { get; }

    /// <summary>The background of each table theme the shop sells, by the theme's code.</summary>
    public IReadOnlyDictionary<int, ObjectTemplate> ThemeBackgrounds { get; }

    /// <summary>
    /// Builds the glow, ring and sparks that accompany a card in flight. The pulse and the emitter
    /// both loop and no removal timer is added here, unlike the rising texts and the reward badge.
    /// </summary>
    private GameObject BuildTrail()
    {
        var root = new GameObject("CardTrail", rect: true);
        root.RectTransform!.SizeDelta = Vector2.Zero;
        Picture("Glow", root.Transform, _art["fx_dot"], new Vector2(300f, 300f), color: Color.FromHex(0xFFE082, 0.55f));
        Picture("Ring", root.Transform, _art["fx_ring"], new Vector2(230f, 230f), color: Spark.WithAlpha(0.9f));
        root.AddComponent<TrailFade>();

        // Sparks shed around the flying card; the collection sequence starts the emitter with the flight.
        var sparks = Rect("Sparks", root.Transform, Vector2.Zero, Vector2.Zero).AddComponent<ParticleEmitter>();
        sparks.Sprite = _art["fx_sparkle"];
        sparks.PlayOnAwake = false;
        sparks.Loop = true;
        sparks.Duration = 1f;
        // With lifetimes of 0.25 to 0.45 seconds, 45 sparks a second keeps roughly 11 to 20 alive
        // at once.
        sparks.RateOverTime = 45f;
        sparks.LifetimeMin = 0.25f;
        sparks.LifetimeMax = 0.45f;
        sparks.SpeedMin = 60f;
        sparks.SpeedMax = 180f;
        sparks.SpinDegrees = 180f;
        sparks.StartSize = 40f;
        sparks.EndSize = 8f;
        sparks.StartColor = Spark;
        // The end colour has zero alpha, so a spark fades out while it shrinks from 40 to 8 rather
        // than vanishing abruptly.
        sparks.EndColor = Color.FromHex(0xFF8A65, 0f);
        // Ring and glow pulse in opposition: one is largest when the other is smallest. The first
        // and last keys of both tracks match, so the loop has no jump.
        var pulse = new AnimationClip("Pulse", 0.5f, loop: true)
            .Track("Ring", AnimatedProperty.Scale, K(0, 0.9f), K(0.25f, 1.1f, Ease.InOutQuad), K(0.5f, 0.9f, Ease.InOutQuad))
            .Track("Glow", AnimatedProperty.Scale, K(0, 1.05f), K(0.25f, 0.9f, Ease.InOutQuad), K(0.5f, 1.05f, Ease.InOutQuad));
        var controller = new AnimatorController("CardTrail").State("Pulse", pulse);
        controller.DefaultState = "Pulse";
        root.AddComponent<Animator>().Controller = controller;
        return root;
    }

    /// <summary>
    /// Adds a single shower of confetti to a finished burst and returns the same object.
    /// </summary>
    private GameObject WithConfetti(GameObject blast)
    {
        var confetti = Rect("Confetti", blast.Transform, Vector2.Zero, Vector2.Zero).AddComponent<ParticleEmitter>();
        confetti.Sprite = _art["fx_confetti"];
        confetti.Duration = 0.2f;
        // The 70 pieces leave together at the start and must stay within MaxParticles, set to 80
        // below.
        confetti.Bursts.Add(new ParticleBurst(0f, 70));
        confetti.LifetimeMin = 0.6f;
        // The burst removes itself at 0.85 + 0.1 = 0.95 seconds, just when the longest-lived piece
        // ends; a longer life here would be cut short unless the burst's duration grows too.
        confetti.LifetimeMax = 0.95f;
        confetti.SpeedMin = 350f;
        confetti.SpeedMax = 900f;
        // A piece thrown straight up at 900 peaks after about 0.64 seconds, some 290 units up, so
        // the fastest ones turn and start to fall within the longest lifetime.
        confetti.Gravity = new Vector2(0f, -1400f);
        confetti.SpinDegrees = 540f;
        confetti.StartSize = 30f;
        confetti.EndSize = 18f;
        confetti.StartColor = Gold;
        confetti.EndColor = Color.FromHex(0xFF4081, 0f);
        confetti.MaxParticles = 80;
        return blast;
    }

    // A text that pops, rises, fades and removes itself; the game sets its words and colour after creating it.
    private GameObject BuildRisingText(bool withComponent)
    {
        var root = new GameObject(withComponent ? "FloatingText" : "MultiplierText", rect: true);
        root.RectTransform!.SizeDelta = new Vector2(320f, 120f);
        var label = Label("Text", root.Transform, string.Empty, 76f, new Vector2(520f, 120f), outline: 7f, outlineColor: Color.FromHex(0x3B2A10, 0.85f));
        if (withComponent)
        {
            // Gives the component its label directly; the MultiplierText variant carries no such
            // reference.
            root.AddComponent<UI_FloatingText>().textMesh = label;
        }

        // Above the flying card (drawn at 2) and below the reward badge; the newest label makes the older ones
        // give way, so a long combo reads one number at a time.
        var layer = root.AddComponent<Canvas>();
        (layer.OverrideSorting, layer.SortingOrder) = (true, 3);
        // The group sits on the root while the clip fades the "Text" child, so dimming an older
        // label does not compete with its own fade-out.
        root.AddComponent<ComboLabel>().group = root.AddComponent<CanvasGroup>();

        // It starts just above the card it counts rather than on its face.
        var rise = new AnimationClip("Rise", 0.9f)
            .Track("Text", AnimatedProperty.OffsetY, K(0, 70), K(0.9f, 190, Ease.OutQuad))
            .Track("Text", AnimatedProperty.Scale, K(0, 0.4f), K(0.14f, 1.25f, Ease.OutQuad), K(0.3f, 1f))
            .Track("Text", AnimatedProperty.Alpha, K(0, 1), K(0.55f, 1), K(0.9f, 0));
        var controller = new AnimatorController(root.Name).State("Rise", rise);
        controller.DefaultState = "Rise";
        root.AddComponent<Animator>().Controller = controller;
        // Must outlast the 0.9-second clip: the label is already transparent when it goes.
        // Lengthening Rise without this would cut the text off in mid-fade.
        root.AddComponent<DestroySelfAfter>().seconds = 0.95f;
        return root;
    }

    /// <summary>
    /// Builds the reward badge with neither sprite nor caption chosen; the two components on the
    /// root hold the tables to fill them from.
    /// </summary>
    private GameObject BuildReward()
    {
        var root = new GameObject("RewardText", rect: true);
        root.RectTransform!.SizeDelta = new Vector2(460f, 460f);

        // The badge draws above the flying card and the combo labels.
        var layer = root.AddComponent<Canvas>();
        (layer.OverrideSorting, layer.SortingOrder) = (true, 4);
        var reward = root.AddComponent<RewardText>();
        var visual = Stretched("Visual", root.Transform);
        // The group lets the clip's single alpha track fade badge and caption together.
        visual.AddComponent<CanvasGroup>();
        var badge = Picture("Badge", visual.Transform, null, new Vector2(420f, 420f));
        reward.image = badge;
        // Follows the order of GameArt.Rewards, so an index into this list is an index into that
        // table.
        reward.rewardSprites = GameArt.Rewards.Select(r => _art[r.Name]).ToList();
        var caption = Label("Caption", visual.Transform, string.Empty, 92f, new Vector2(640f, 140f), new Vector2(0, -4), outline: 9f, outlineColor: Color.FromHex(0x2B1B4A, 0.9f));
        var captions = root.AddComponent<RewardCaption>();
        captions.badge = badge;
        captions.caption = caption;
        foreach (var (name, _, _, text) in GameArt.Rewards)
        {
            // Keyed by the same name that fetches the sprite above. A repeated name would
            // overwrite the earlier caption rather than throw.
            captions.captions[name] = text;
        }

        // OutBack carries the badge slightly past full size before it settles at 0.28 seconds, the
        // moment the tilt reaches zero; it then swells slowly until 1.1 and shrinks, rises and
        // fades away.
        var show = new AnimationClip("Show", 1.4f)
            .Track("Visual", AnimatedProperty.Scale, K(0, 0.2f), K(0.28f, 1f, Ease.OutBack), K(1.1f, 1.05f), K(1.4f, 0.8f, Ease.InQuad))
            .Track("Visual", AnimatedProperty.RotationZ, K(0, -12), K(0.28f, 0, Ease.OutQuad))
            .Track("Visual", AnimatedProperty.OffsetY, K(0, 0), K(1.1f, 20), K(1.4f, 90, Ease.InQuad))
            .Track("Visual", AnimatedProperty.Alpha, K(0, 0), K(0.1f, 1), K(1.1f, 1), K(1.4f, 0));
        var controller = new AnimatorController("RewardText").State("Show", show);
        controller.DefaultState = "Show";
        root.AddComponent<Animator>().Controller = controller;
        // Kept 0.05 seconds beyond the 1.4-second clip so the fade can finish; change the two
        // together.
        root.AddComponent<DestroySelfAfter>().seconds = 1.45f;
        return root;
    }

    private static GameObject BuildFade()
    {
        // Order 200 puts the fade over the other canvases built here, including the recording hand
        // at 150.
        var root = ScreenCanvas("FadeCanvas", 200);
        Picture(Stretched("Fade", root.Transform), null, Color.FromHex(0x0E0B1E));
        // The screen stays fully covered for 0.1 seconds, then clears. Active drops in a step at
        // 0.6, so the transparent full-screen picture is switched off for the 0.4 seconds left
        // before the object is removed.
        var fadeIn = new AnimationClip("FadeIn", 0.6f)
            .Track("Fade", AnimatedProperty.Alpha, K(0, 1), K(0.1f, 1), K(0.6f, 0, Ease.InQuad))
            .Track("Fade", AnimatedProperty.Active, K(0, 1), K(0.59f, 1), K(0.6f, 0, Ease.Step));
        root.AddComponent<Animator>().Controller = new AnimatorController("FadeCanvas").State("FadeIn", fadeIn);
        root.AddComponent<DestroySelfAfter>().seconds = 1f;
        return root;
    }

    private GameObject BuildHintHand()
    {
        var root = new GameObject("HintHand", rect: true);
        // The root only marks the spot pointed at; the visible hand is the larger child offset
        // from it.
        root.RectTransform!.SizeDelta = new Vector2(10f, 10f);
        root.AddComponent<HintHand>();

        // The fingertip sits on the target's centre; the hand hangs below and to the right of it.
        var visual = Rect("Visual", root.Transform, new Vector2(190f, 190f), new Vector2(12f, -82f));
        Picture(visual, _art["hint_hand"]);

        // The hand moves up and shrinks to 0.9 as it presses, holds from 0.3 to 0.45 seconds, then
        // returns to its starting values so the loop is seamless.
        var tap = new AnimationClip("Tap", 0.9f, loop: true)
            .Track("Visual", AnimatedProperty.OffsetY, K(0, -10), K(0.3f, 18, Ease.InOutQuad), K(0.45f, 18), K(0.9f, -10, Ease.InOutQuad))
            .Track("Visual", AnimatedProperty.Scale, K(0, 1), K(0.3f, 0.9f, Ease.InOutQuad), K(0.45f, 0.9f), K(0.9f, 1f, Ease.InOutQuad));
        var controller = new AnimatorController("HintHand").State("Tap", tap);
        controller.DefaultState = "Tap";
        root.AddComponent<Animator>().Controller = controller;
        return root;
    }

    private GameObject BuildAdHand()
    {
        // The marker moves itself to the pointer, so it rides inside the canvas rather than being the canvas.
        var root = ScreenCanvas("AdHand", 150);
        var pointer = Rect("Pointer", root.Transform, new Vector2(10f, 10f), Vector2.Zero);
        // Same size and offset as the hint hand, so the fingertip meets the pointer. The picture
        // spans y 13 to -177 around it; resizing it without moving the offset would shift the tip.
        var visual = Rect("Visual", pointer.Transform, new Vector2(190f, 190f), new Vector2(12f, -82f));
        Picture(visual, _art["hint_hand"]);
        // Plays once and ends at the scale and offset it began with, so the hand is back at rest
        // for the next press.
        var click = new AnimationClip("Click", 0.25f)
            .Track("Visual", AnimatedProperty.Scale, K(0, 1), K(0.08f, 0.82f, Ease.OutQuad), K(0.25f, 1f, Ease.OutQuad))
            .Track("Visual", AnimatedProperty.OffsetY, K(0, 0), K(0.08f, 10), K(0.25f, 0));
        // The animator belongs on the pointer because the clip's "Visual" path is relative to it;
        // on the canvas root the path would have to be "Pointer/Visual".
        pointer.AddComponent<Animator>().Controller = new AnimatorController("AdHand").State("Click", click);
        pointer.AddComponent<UIAdHand>();
        return root;
    }

    // A background is a canvas of its own, drawn beneath the game; a few large soft shapes drift on it.
    private GameObject BuildBackground(string sprite, int index)
    {
        // A negative order keeps this canvas below the screens, which use positive ones.
        var root = ScreenCanvas("Background", -100);
        var picture = Stretched("Picture", root.Transform);
        Picture(picture, _art[sprite]);
        picture.AddComponent<LandscapeCover>();
        var glyphs = new[] { "face_heart", "face_clover", "face_moon", "face_drop", "face_crown", "face_flower", "face_bolt" };
        var spots = new[] { new Vector2(-380f, 720f), new Vector2(400f, 380f), new Vector2(-420f, -560f), new Vector2(360f, -820f) };
        for (var i = 0; i < spots.Length; i++)
        {
            // Steps through the seven glyphs two further per background: index 0 shows heart,
            // clover, moon and drop, while index 3 starts at bolt and wraps to heart, clover and
            // moon. Themes pass their code as the index; it must not be negative, since % would
            // then give a negative position.
            var name = glyphs[(index * 2 + i) % glyphs.Length];
            var drift = Rect("Drift" + i, root.Transform, new Vector2(260f, 260f), spots[i]);
            // Art without this glyph falls back to the card back, so the shape is still drawn.
            Picture(drift, _art.HasSprite(name) ? _art[name] : _art["card_back"], Color.White.WithAlpha(0.13f));
            // Starting tilts are -20, 3, 26 and 49 degrees, so the four shapes do not line up.
            drift.Transform.LocalAngleZ = (i * 23f) - 20f;
            var spin = drift.AddComponent<Rotate>();
            spin.speed = 1f;
            // Neighbours turn in opposite directions and at slightly different rates, which keeps
            // the drift from looking synchronised.
            spin.eulerAngles = new Vector3(0f, 0f, i % 2 == 0 ? 4f : -5f);

            // Nothing the player needs moves with it: an idle level may draw it at the low rate.
            drift.AddComponent<MatchStack.Engine.Rendering.Decoration>();
        }

        return root;
    }
}
