using MatchStack.Engine.Hosting;

namespace MatchStack.Engine.Diagnostics;

/// <summary>
/// The shared generator of the engine running on this thread, for code that is not a component (a component
/// draws from its own engine through its <c>Rng</c>). With no engine running here, a draw is an error.
/// </summary>
public static class Rng
{
    private static RandomSource Source => EngineRuntime.Require("Rng").Random;

    /// <summary>An integer in [min, max), max excluded.</summary>
    public static int Range(int min, int max) => Source.Range(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Source.Value;
}
