using MatchStack.Engine.Hosting;

namespace MatchStack.Engine.Effects;

/// <summary>
/// The haptics of the engine running on this thread, for code that is not a component (a component uses its own
/// engine's through its <c>Haptics</c>). With no engine running here, a use is an error.
/// </summary>
public static class Haptics
{
    private static HapticsService Service => EngineRuntime.Require("Haptics").Haptics;

    public static bool Enabled
    {
        get => Service.Enabled;
        set => Service.Enabled = value;
    }

    public static void Play(HapticPreset preset) => Service.Play(preset);
}
