namespace MatchStack.Engine.Timing;

/// <summary>What the platform answers about itself.</summary>
public sealed class PlatformInfo
{
    public bool IsAndroid { get; set; }

    public bool IsEditor { get; set; }
}
