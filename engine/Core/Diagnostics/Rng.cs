using MatchStack.Engine.Hosting;

namespace MatchStack.Engine.Diagnostics;

/// <summary>Static access to the running engine's shared generator.</summary>
public static class Rng
{
    private static readonly RandomSource Fallback = new(12345);

    private static RandomSource Source => EngineRuntime.Current?.Random ?? Fallback;

    /// <summary>An integer in [min, max), max excluded.</summary>
    public static int Range(int min, int max) => Source.Range(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Source.Value;
}
