using System.Numerics;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Scenes;
using MatchStack.Presentation;
using static MatchStack.Content.Templates.Ui;

namespace MatchStack.Content.Templates;

/// <summary>How one burst of sprites flies: count, reach, life, sizes, colours and a fall at the end.</summary>
public sealed record BurstStyle(
    int Count,
    float Distance,
    float Duration,
    float Size,
    Color[] Colors,
    float EndScale = 0.2f,
    float Fall = 0f,
    float Spin = 0f,
    float StartScale = 1f,
    bool Ring = false);

/// <summary>
/// Particle effects as animated sprite bursts: each particle is a small image whose clip throws it outwards,
/// spins, shrinks and fades; the effect removes itself once it has played. Directions are spread evenly with a
/// fixed wobble, so an effect looks the same every time and costs nothing to decide.
/// </summary>
public static class Bursts
{
    public static ObjectTemplate Template(string name, Sprite sprite, BurstStyle style, Sprite? ringSprite = null)
    {
        var controller = Controller(name, style, ringSprite is not null);
        return new ObjectTemplate(name, () => Build(name, sprite, style, controller, ringSprite));
    }

    private static GameObject Build(string name, Sprite sprite, BurstStyle style, AnimatorController controller, Sprite? ringSprite)
    {
        var root = new GameObject(name, rect: true);
        root.RectTransform!.SizeDelta = Vector2.Zero;
        if (ringSprite is not null)
        {
            Picture("Ring", root.Transform, ringSprite, new Vector2(style.Distance * 1.2f, style.Distance * 1.2f), color: style.Colors[0]);
        }

        for (var i = 0; i < style.Count; i++)
        {
            var color = style.Colors[i % style.Colors.Length];
            Picture("p" + i, root.Transform, sprite, new Vector2(style.Size, style.Size), color: color);
        }

        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        root.AddComponent<DestroySelfAfter>().seconds = style.Duration + 0.1f;
        return root;
    }

    private static AnimatorController Controller(string name, BurstStyle style, bool ring)
    {
        var d = style.Duration;
        var clip = new AnimationClip(name + " burst", d);
        for (var i = 0; i < style.Count; i++)
        {
            // Golden-angle wobble keeps neighbours apart without looking regular.
            var angle = (2f * MathF.PI * i / style.Count) + (0.35f * MathF.Sin(i * 2.399f));
            var reach = style.Distance * (0.65f + (0.35f * (0.5f + (0.5f * MathF.Sin(i * 1.7f)))));
            var dx = MathF.Cos(angle) * reach;
            var dy = MathF.Sin(angle) * reach;
            var path = "p" + i;
            clip.Track(path, AnimatedProperty.OffsetX, K(0, 0), K(d * 0.7f, dx, Ease.OutQuad), K(d, dx * 1.08f));
            clip.Track(path, AnimatedProperty.OffsetY, K(0, 0), K(d * 0.7f, dy, Ease.OutQuad), K(d, (dy * 1.08f) - style.Fall, Ease.InQuad));
            clip.Track(path, AnimatedProperty.Scale, K(0, style.StartScale * 0.4f), K(d * 0.15f, style.StartScale, Ease.OutQuad), K(d, style.EndScale, Ease.InQuad));
            clip.Track(path, AnimatedProperty.Alpha, K(0, 1), K(d * 0.55f, 1), K(d, 0, Ease.InQuad));
            if (style.Spin != 0f)
            {
                clip.Track(path, AnimatedProperty.RotationZ, K(0, 0), K(d, style.Spin * (i % 2 == 0 ? 1 : -1)));
            }
        }

        if (ring)
        {
            clip.Track("Ring", AnimatedProperty.Scale, K(0, 0.2f), K(d * 0.6f, 1.3f, Ease.OutQuad));
            clip.Track("Ring", AnimatedProperty.Alpha, K(0, 0.9f), K(d * 0.6f, 0, Ease.InQuad));
        }

        var controller = new AnimatorController(name).State("Play", clip);
        controller.DefaultState = "Play";
        return controller;
    }
}
