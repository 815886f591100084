namespace MatchStack.Engine.Effects;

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
