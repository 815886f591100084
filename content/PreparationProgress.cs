namespace MatchStack.Content;

/// <summary>
/// How far the game's content has come while it is prepared (0 to 1), for a loading bar. Worker threads write it,
/// the window's thread reads it; a reading may lag a step behind, never run ahead.
/// </summary>
public sealed class PreparationProgress
{
    private float _art;
    private float _sounds;
    private float _data;

    /// <summary>The fraction done, weighted by how long each part takes when nothing is cached.</summary>
    public float Fraction => (0.7f * Volatile.Read(ref _art)) + (0.2f * Volatile.Read(ref _sounds)) + (0.1f * Volatile.Read(ref _data));

    internal void Art(float fraction) => Raise(ref _art, fraction);

    internal void Sounds(float fraction) => Raise(ref _sounds, fraction);

    internal void Data(float fraction) => Raise(ref _data, fraction);

    private static void Raise(ref float part, float fraction)
    {
        var value = Math.Clamp(fraction, 0f, 1f);
        float seen;
        do
        {
            seen = Volatile.Read(ref part);
            if (value <= seen)
            {
                return;
            }
        }
        while (Interlocked.CompareExchange(ref part, value, seen) != seen);
    }
}
