using MatchStack.Engine.Objects;

namespace MatchStack.Engine.UI;

/// <summary>A button: a press and a release inside it call <see cref="OnClick"/>.</summary>
public sealed class Button : Component
{
    private readonly List<Action> _listeners = new();

    public bool Interactable { get; set; } = true;

    public void AddListener(Action onClick) => _listeners.Add(onClick);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>False once the button or an object above it has been asked to go: it is still drawn, but takes no press.</summary>
    public bool TakesPresses => Interactable && PointerCallbacks.TakesPresses(this);

    /// <summary>Runs the bound operations, as a click does.</summary>
    public void Click()
    {
        foreach (var listener in _listeners.ToArray())
        {
            // Checked before each listener: an earlier one may have sent the button away.
            if (!Interactable || !PointerCallbacks.TakesPresses(this))
            {
                return;
            }

            PointerCallbacks.Run(listener, this);
        }
    }
}
