namespace MatchStack.Content.Caching;

/// <summary>One named array of a cache file with two numbers that say how to read it (such as a sample rate and a length).</summary>
public sealed record CachedArray<T>(string Name, int A, int B, T[] Data)
    where T : unmanaged;
