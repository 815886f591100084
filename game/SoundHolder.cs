using MatchStack.Engine.Objects;

namespace MatchStack.Game;

/// <summary>
/// The root of a one-shot sound's own object. It lets the pool keep the object between plays: a combo plays a
/// sound for every card it collects, and building each one afresh was a good part of a played frame's garbage.
/// </summary>
public sealed class SoundHolder : Component, IPoolable
{
    public void ResetForReuse()
    {
        // Nothing carries over: the source stopped its voice as the last life was disabled, and every play sets the
        // clip, pitch, volume and loop again.
    }
}
