using System.Numerics;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;

namespace MatchStack.Tests.Engine;

/// <summary>
/// An animator whose clip has ended holds its pose by writing it every frame; once nothing changes it skips the
/// writes. Whatever else changes what it writes or reads must still be answered in the next frame, as if it had
/// written all along.
/// </summary>
public sealed class SettledAnimatorTests
{
    public sealed class Stage
    {
        public required HeadlessHost Host { get; init; }

        public required RectTransform Frame { get; init; }

        public required RectTransform Part { get; init; }

        public required Image Image { get; init; }
    }

    // A frame (400 units square) filled by the animated object, whose one part, anchored at its lower left corner,
    // carries the track; the clip ends at once and holds.
    private static Stage Settle(AnimatedProperty property, float value)
    {
        var host = EngineTestKit.HostWithScene(() => { });
        var frame = new GameObject("frame", rect: true).RectTransform!;
        frame.SizeDelta = new Vector2(400f, 400f);
        var animated = new GameObject("animated", rect: true);
        animated.Transform.SetParent(frame);
        animated.RectTransform!.Stretch();
        var part = new GameObject("Part", rect: true);
        part.Transform.SetParent(animated.Transform);
        var rect = part.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(30f, 40f);
        var image = part.AddComponent<Image>();
        image.Color = new Color(0.8f, 0.6f, 0.4f, 0.9f);
        var clip = new AnimationClip("hold", 0.05f).Track("Part", property, new Keyframe(0f, value));
        var animator = animated.AddComponent<Animator>();
        animator.Controller = new AnimatorController("hold") { DefaultState = "Hold" }.State("Hold", clip);
        host.Step(10);
        return new Stage { Host = host, Frame = frame, Part = rect, Image = image };
    }

    public static TheoryData<string, AnimatedProperty, float, Action<Stage>, Func<Stage, float>, float> Disturbances => new()
    {
        { "a scale set from outside", AnimatedProperty.Scale, 2f, s => s.Part.LocalScale = Vector3.One, s => s.Part.LocalScale.X, 2f },
        { "one axis of the scale", AnimatedProperty.ScaleY, 0.5f, s => s.Part.LocalScale = new Vector3(1f, 3f, 1f), s => s.Part.LocalScale.Y, 0.5f },
        { "the rotation", AnimatedProperty.RotationZ, 30f, s => s.Part.LocalRotation = Quaternion.Identity, s => s.Part.LocalAngleZ, 30f },
        { "the anchored position", AnimatedProperty.OffsetX, 5f, s => s.Part.AnchoredPosition = new Vector2(90f, 40f), s => s.Part.AnchoredPosition.X, 35f },
        { "the graphic's alpha", AnimatedProperty.Alpha, 0.5f, s => s.Image.Color = s.Image.Color with { A = 1f }, s => s.Image.Color.A, 0.45f },
        { "the graphic's colour", AnimatedProperty.Red, 0.5f, s => s.Image.Color = Color.White, s => s.Image.Color.R, 0.4f },
        { "the brightness", AnimatedProperty.Brightness, 0.5f, s => s.Image.Color = Color.Black, s => s.Image.Color.G, 0.3f },
        { "the active flag", AnimatedProperty.Active, 1f, s => s.Part.GameObject.SetActive(false), s => s.Part.GameObject.ActiveSelf ? 1f : 0f, 1f },
        { "a canvas group added for the alpha", AnimatedProperty.Alpha, 0.25f, s => s.Part.GameObject.AddComponent<CanvasGroup>(), s => s.Part.GameObject.GetComponent<CanvasGroup>()?.Alpha ?? s.Image.Color.A / 0.9f, 0.25f },
        {
            // The offset is kept in the parent's units: a parent of another size moves the reference it is read from.
            "the parent resized under an offset", AnimatedProperty.OffsetX, 5f, s => s.Frame.SizeDelta = new Vector2(1000f, 400f),
            s => s.Part.LocalPosition.X, -200f + 30f + 5f
        },
        { "nothing", AnimatedProperty.Scale, 2f, _ => { }, s => s.Part.LocalScale.X, 2f },
    };

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void A_settled_pose_is_written_again_after_anything_it_depends_on_changed(
        string change, AnimatedProperty property, float value, Action<Stage> disturb, Func<Stage, float> read, float expected)
    {
        var stage = Settle(property, value);
        using var _ = stage.Host;
        Assert.Equal(expected, read(stage), 3);

        disturb(stage);
        stage.Host.Step();

        Assert.True(Math.Abs(expected - read(stage)) < 1e-3f, $"{change}: {read(stage)} instead of {expected}");
    }
}
