using System.Numerics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;

namespace MatchStack.Engine.UI;

/// <summary>
/// Routes the pointer to the topmost element under it (front to back in drawing order). A press runs the
/// pointer-down entries of the nearest pointer trigger at or above the hit element; a press and a release on the
/// same button click it. An element that catches the pointer but handles nothing still blocks what lies below.
/// </summary>
public sealed class UiPointerDispatcher : IPointerDispatcher
{
    private readonly List<DrawItem> _items = new();
    private Button? _pressedButton;
    private Slider? _draggedSlider;

    public void Dispatch(EngineRuntime runtime)
    {
        var input = runtime.Input;
        while (input.TryDequeueTap(out var tap))
        {
            var target = HitTest(runtime, tap);
            if (TriggerFor(target) is { } t)
            {
                t.Raise(PointerEventType.PointerDown);
            }

            // The press may have changed the tree; a click needs the same button under the point on release.
            SliderFor(target)?.SetFromScreenPoint(tap);
            var button = target?.GetComponentInParent<Button>();
            if (button is not null && ReferenceEquals(HitTest(runtime, tap)?.GetComponentInParent<Button>(), button))
            {
                button.Click();
            }
        }

        if (input.PointerDown)
        {
            var hit = HitTest(runtime, input.PointerPosition);
            _pressedButton = hit?.GetComponentInParent<Button>();

            // A press on a slider sets it where it lands; holding on drags it, wherever the pointer goes.
            _draggedSlider = SliderFor(hit);
            _draggedSlider?.SetFromScreenPoint(input.PointerPosition);
            if (TriggerFor(hit) is { } trigger)
            {
                trigger.Raise(PointerEventType.PointerDown);
            }
        }

        else if (_draggedSlider is { } dragged)
        {
            if (input.PointerHeld && !dragged.IsDestroyed)
            {
                dragged.SetFromScreenPoint(input.PointerPosition);
            }
            else
            {
                _draggedSlider = null;
            }
        }

        if (input.PointerUp)
        {
            _draggedSlider = null;
            var hit = HitTest(runtime, input.PointerPosition);
            var button = hit?.GetComponentInParent<Button>();
            if (button is not null && ReferenceEquals(button, _pressedButton))
            {
                button.Click();
            }

            _pressedButton = null;
        }
    }

    /// <summary>The object of the topmost pointer-catching element at a screen point, if any.</summary>
    public GameObject? HitTest(EngineRuntime runtime, Vector2 screenPoint)
    {
        RenderQueue.Build(runtime, _items);
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Element is not Graphic { RaycastTarget: true } g || g.Rect is not { } rect || item.Alpha <= 0.001f)
            {
                continue;
            }

            if (BlockedByGroup(g.GameObject))
            {
                continue;
            }

            if (Contains(rect, screenPoint))
            {
                return g.GameObject;
            }
        }

        return null;
    }

    /// <summary>True when the screen point falls inside the rectangle as the main camera shows it.</summary>
    public static bool Contains(RectTransform rect, Vector2 screenPoint)
    {
        var cam = Camera.MainOf(rect.Engine);
        if (cam is null)
        {
            return false;
        }

        var world = cam.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        var planeZ = rect.Position.Z;
        var local = rect.InverseTransformPoint(new Vector3(world.X, world.Y, planeZ));
        var (min, max) = rect.LocalRect;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    /// <summary>The screen point at the centre of a rectangle, for taps made by tests and the autoplayer.</summary>
    public static Vector2 ScreenCenterOf(RectTransform rect)
    {
        var cam = Camera.MainOf(rect.Engine);
        if (cam is null)
        {
            return Vector2.Zero;
        }

        var s = cam.WorldToScreenPoint(rect.WorldCenter);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The trigger that takes a press on the hit object: the nearest at or above it, if it still listens.</summary>
    private static PointerTrigger? TriggerFor(GameObject? hit)
    {
        var trigger = hit?.GetComponentInParent<PointerTrigger>();

        // A trigger asked to go earlier this frame is still attached until the end of the frame, but takes nothing.
        return trigger is not null && PointerCallbacks.TakesPresses(trigger) ? trigger : null;
    }

    private static Slider? SliderFor(GameObject? hit) => hit?.GetComponentInParent<Slider>() is { TakesPresses: true } slider ? slider : null;

    private static bool BlockedByGroup(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false })
            {
                return true;
            }
        }

        return false;
    }
}
