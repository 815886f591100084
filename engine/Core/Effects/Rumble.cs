namespace MatchStack.Engine.Effects;

/// <summary>A game pad rumble: the strength of its low and high motors (0 to 1) and how long it lasts.</summary>
public readonly record struct Rumble(float Low, float High, float Seconds)
{
    /// <summary>The rumble that stands for a haptic preset: a tick, a knock, and a longer swell for a win.</summary>
    public static Rumble For(HapticPreset preset) => preset switch
    {
        HapticPreset.LightImpact => new Rumble(0.15f, 0.3f, 0.05f),
        HapticPreset.RigidImpact => new Rumble(0.5f, 0.6f, 0.09f),
        HapticPreset.Success => new Rumble(0.35f, 0.55f, 0.3f),
        _ => new Rumble(0f, 0f, 0f),
    };
}
