using System.Numerics;

namespace MatchStack.Desktop;

/// <summary>
/// The primary button's presses and releases in the order they arrived, replayed one change per frame. A click
/// whose press and release both fall between two frames (a touchpad tap, a synthetic click) would otherwise never
/// be seen held; replayed, it is held on one frame and released on the next, like any other click.
/// </summary>
public sealed class ClickQueue
{
    /// <summary>Changes kept at most; past that the live state is trusted (nobody clicks that fast).</summary>
    public const int Capacity = 32;

    private readonly Queue<(bool Down, Vector2 Position)> _changes = new();
    private bool _shown;

    /// <summary>Pending changes not yet replayed.</summary>
    public int Pending => _changes.Count;

    /// <summary>Records a press (down) or release as it arrives, with the pointer's position at that moment.</summary>
    public void Record(bool down, Vector2 position)
    {
        if (_changes.Count < Capacity)
        {
            _changes.Enqueue((down, position));
        }
    }

    /// <summary>
    /// The button state for the coming frame: the next recorded change when there is one, else the live state.
    /// Recorded events that change nothing (a press while already shown held) are passed over.
    /// </summary>
    public (bool Held, Vector2 Position) Next(bool liveHeld, Vector2 livePosition)
    {
        while (_changes.TryDequeue(out var change))
        {
            if (change.Down != _shown)
            {
                _shown = change.Down;
                // A press still held when it is replayed follows the pointer; anything else stays where it happened.
                return (change.Down, change.Down && liveHeld && _changes.Count == 0 ? livePosition : change.Position);
            }
        }

        _shown = liveHeld;
        return (liveHeld, livePosition);
    }

    /// <summary>Forgets pending changes (the window lost its focus).</summary>
    public void Clear()
    {
        _changes.Clear();
        _shown = false;
    }
}
