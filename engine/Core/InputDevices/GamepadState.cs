using System.Numerics;

namespace MatchStack.Engine.InputDevices;

/// <summary>
/// The game pad of the current frame, written by the host before the frame. The left stick counts as the d-pad:
/// a direction is held once the stick leans past <see cref="StickPress"/> and let go when it comes back under
/// <see cref="StickRelease"/>, so a stick resting near the threshold does not flicker.
/// </summary>
public sealed class GamepadState
{
    public const float StickPress = 0.5f;
    public const float StickRelease = 0.3f;

    private static readonly PadButton[] AllButtons = Enum.GetValues<PadButton>();

    private readonly HashSet<PadButton> _buttons = new();
    private readonly HashSet<PadButton> _stick = new();
    private readonly HashSet<PadButton> _held = new();
    private readonly HashSet<PadButton> _down = new();

    /// <summary>A pad is plugged in.</summary>
    public bool Connected { get; set; }

    /// <summary>The plugged-in pad can rumble (the host knows; the vibration setting shows only then).</summary>
    public bool HasRumble { get; set; }

    public bool AnyHeld => _held.Count > 0;

    public bool IsHeld(PadButton button) => _held.Contains(button);

    /// <summary>True on the frame the button (or stick direction) went down.</summary>
    public bool WasPressed(PadButton button) => _down.Contains(button);

    /// <summary>Host call: a button's state for the coming frame.</summary>
    public void SetButton(PadButton button, bool held)
    {
        if (held)
        {
            _buttons.Add(button);
        }
        else
        {
            _buttons.Remove(button);
        }

        Refresh(button);
    }

    /// <summary>Host call: the left stick, x to the right and y up, each from -1 to 1.</summary>
    public void SetStick(Vector2 stick)
    {
        Lean(PadButton.Right, stick.X);
        Lean(PadButton.Left, -stick.X);
        Lean(PadButton.Up, stick.Y);
        Lean(PadButton.Down, -stick.Y);
    }

    /// <summary>Buttons and stick directions held, as a bit per <see cref="PadButton"/> value.</summary>
    public int HeldMask => MaskOf(_held);

    /// <summary>Buttons and stick directions that went down this frame, as a bit per <see cref="PadButton"/> value.</summary>
    public int PressedMask => MaskOf(_down);

    /// <summary>Replay call: holds and presses exactly the buttons of the masks, whatever the host fed.</summary>
    public void Replace(int held, int pressed)
    {
        _buttons.Clear();
        _stick.Clear();
        _held.Clear();
        _down.Clear();
        foreach (var button in AllButtons)
        {
            var bit = 1 << (int)button;
            if ((held & bit) != 0)
            {
                _buttons.Add(button);
                _held.Add(button);
            }

            if ((pressed & bit) != 0)
            {
                _down.Add(button);
            }
        }
    }

    /// <summary>Lets go of everything (focus lost, pad unplugged).</summary>
    public void ReleaseAll()
    {
        _buttons.Clear();
        _stick.Clear();
        _held.Clear();
    }

    internal void EndFrame() => _down.Clear();

    private void Lean(PadButton direction, float amount)
    {
        if (amount >= StickPress)
        {
            _stick.Add(direction);
        }
        else if (amount < StickRelease)
        {
            _stick.Remove(direction);
        }

        Refresh(direction);
    }

    private void Refresh(PadButton button)
    {
        if (_buttons.Contains(button) || _stick.Contains(button))
        {
            if (_held.Add(button))
            {
                _down.Add(button);
            }
        }
        else
        {
            _held.Remove(button);
        }
    }

    private static int MaskOf(HashSet<PadButton> buttons)
    {
        var mask = 0;
        foreach (var button in buttons)
        {
            mask |= 1 << (int)button;
        }

        return mask;
    }
}
