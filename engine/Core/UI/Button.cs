namespace MatchStack.Engine;

/// <summary>A button: a press and a release inside it call <see cref="OnClick"/>.</summary>
public sealed class Button : Component
{
    private readonly List<Action> _listeners = new();

    public bool Interactable { get; set; } = true;

    public void AddListener(Action onClick) => _listeners.Add(onClick);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the bound operations, as a click does.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return;
        }

        foreach (var listener in _listeners.ToArray())
        {
            PointerCallbacks.Run(listener, this);
        }
    }
}
