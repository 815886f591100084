using System.Numerics;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;

namespace MatchStack.Engine.UI;

/// <summary>
/// A bar from <see cref="MinValue"/> to <see cref="MaxValue"/>; the value is kept within them. An interactable
/// slider also takes the pointer (a press sets the value where it lands, a drag follows it) and steps by
/// <see cref="Step"/> when the focus ring's left and right move it; it needs a pointer-catching element at or
/// below it to be pressed.
/// </summary>
public sealed class Slider : Component
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, MinValue, MaxValue);
            PlaceHandle();
        }
    }

    /// <summary>The filled fraction 0..1.</summary>
    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>Drawn background and fill colours.</summary>
    public Color BackgroundColor { get; set; } = Color.FromHex(0x2A3358);

    public Color FillColor { get; set; } = Color.FromHex(0x5BE37D);

    /// <summary>Optional image whose fill follows the value (drawn instead of the plain bar).</summary>
    public Image? FillImage { get; set; }

    /// <summary>Takes the pointer and the focus ring's steps; a plain bar (progress, a chart) does not.</summary>
    public bool Interactable { get; set; }

    /// <summary>How far one step of the arrow keys or the pad moves the value.</summary>
    public float Step { get; set; } = 0.1f;

    /// <summary>Optional knob, placed along the bar at the value (its anchors follow it).</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>Raised after the player changed the value (a press, a drag, a step), not when code sets it.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Whether the player can move it now: interactable, active, and not on its way out.</summary>
    public bool TakesPresses => Interactable && PointerCallbacks.TakesPresses(this);

    /// <summary>Moves the value by a number of steps (negative to the left), as the player would.</summary>
    public void StepBy(int steps) => SetByPlayer(_value + (steps * Step));

    /// <summary>Sets the value where a screen point falls along the bar, as a press or a drag there does.</summary>
    public void SetFromScreenPoint(Vector2 screenPoint)
    {
        if (Transform is not RectTransform rect || Camera.MainOf(Engine) is not { } cam)
        {
            return;
        }

        var world = cam.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        var local = rect.InverseTransformPoint(new Vector3(world.X, world.Y, rect.Position.Z));
        var (min, max) = rect.LocalRect;
        var fraction = max.X > min.X ? Math.Clamp((local.X - min.X) / (max.X - min.X), 0f, 1f) : 0f;
        SetByPlayer(MinValue + (fraction * (MaxValue - MinValue)));
    }

    private void SetByPlayer(float value)
    {
        if (!TakesPresses)
        {
            return;
        }

        var before = _value;
        Value = value;
        if (_value != before)
        {
            PointerCallbacks.Run(() => ValueChanged?.Invoke(_value), this);
        }
    }

    private void PlaceHandle()
    {
        if (Handle is { IsDestroyed: false } handle)
        {
            var x = Normalized;
            handle.AnchorMin = new Vector2(x, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(x, handle.AnchorMax.Y);
        }
    }
}
