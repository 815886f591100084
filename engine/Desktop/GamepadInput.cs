using System.Numerics;
using MatchStack.Engine.Effects;
using MatchStack.Engine.InputDevices;
using Raylib_cs;

namespace MatchStack.Desktop;

/// <summary>
/// Reads the first plugged-in game pad into the engine's input before each frame (d-pad, left stick, A, B, Start)
/// and turns the haptic presets the game plays into rumble on it. The haptics switch already holds presets back,
/// so a player who turned vibration off feels nothing. The engine hears whether the pad can rumble at all: only
/// where Raylib's platform vibrates pads.
/// </summary>
internal sealed class GamepadInput : IDisposable
{
    private const int MaxPads = 4;

    private static readonly (GamepadButton Raylib, PadButton Engine)[] Buttons =
    [
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.MiddleRight, PadButton.Start),
    ];

    private readonly HapticsService _haptics;
    private readonly bool _vibrates;
    private int _pad = -1;

    public GamepadInput(HapticsService haptics)
    {
        _haptics = haptics;
        _vibrates = VibrationProbe.PlatformVibrates();
        _haptics.Played += OnHaptic;
    }

    public void Feed(InputState input)
    {
        var pad = input.Pad;
        if (_pad < 0 || !Raylib.IsGamepadAvailable(_pad))
        {
            _pad = Enumerable.Range(0, MaxPads).FirstOrDefault(i => Raylib.IsGamepadAvailable(i), -1);
        }

        if (_pad < 0)
        {
            if (pad.Connected)
            {
                pad.ReleaseAll();
                pad.Connected = false;
                pad.HasRumble = false;
            }

            return;
        }

        pad.Connected = true;
        pad.HasRumble = _vibrates;
        foreach (var (rl, button) in Buttons)
        {
            pad.SetButton(button, Raylib.IsGamepadButtonDown(_pad, rl));
        }

        // Raylib's stick y grows downwards; the engine's grows up.
        pad.SetStick(new Vector2(Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftY)));
    }

    public void Dispose() => _haptics.Played -= OnHaptic;

    private void OnHaptic(HapticPreset preset)
    {
        // A platform without vibration would only log a warning for every preset.
        if (_vibrates && _pad >= 0 && Raylib.IsGamepadAvailable(_pad))
        {
            var rumble = Rumble.For(preset);
            Raylib.SetGamepadVibration(_pad, rumble.Low, rumble.High, rumble.Seconds);
        }
    }
}
