namespace MatchStack.Engine;

public enum HapticPreset
{
    LightImpact,
    RigidImpact,
    Success,
}

/// <summary>The haptics package: three presets and a global switch. Plays are observable for tests and the trace.</summary>
public sealed class HapticsService
{
    public bool Enabled { get; set; } = true;

    /// <summary>Raised for every preset played while the switch is on.</summary>
    public event Action<HapticPreset>? Played;

    public void Play(HapticPreset preset)
    {
        if (Enabled)
        {
            Played?.Invoke(preset);
        }
    }
}

/// <summary>Static access to the running engine's haptics.</summary>
public static class Haptics
{
    private static readonly HapticsService Fallback = new();

    private static HapticsService Service => EngineRuntime.Current?.Haptics ?? Fallback;

    public static bool Enabled
    {
        get => Service.Enabled;
        set => Service.Enabled = value;
    }

    public static void Play(HapticPreset preset) => Service.Play(preset);
}
