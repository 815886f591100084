/*
 * Forwards to the current engine's haptics service, looked up anew on every call.
 */
using MatchStack.Engine.Hosting;

namespace MatchStack.Engine.Effects;

/// <summary>Static access to the running engine's haptics.</summary>
public static class Haptics
{
    /// <summary>
    /// Serves while no engine is current; its Enabled switch is separate from an engine's.
    /// </summary>
    private static readonly HapticsService Fallback = new();

    private static HapticsService Service => EngineRuntime.Current?.Haptics ?? Fallback;

    public static bool Enabled
    {
        get => Service.Enabled;
        set => Service.Enabled = value;
    }

    public static void Play(HapticPreset preset) => Service.Play(preset);
}
