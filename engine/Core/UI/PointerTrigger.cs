namespace MatchStack.Engine;

public enum PointerEventType
{
    PointerDown,
    PointerUp,
    PointerClick,
}

/// <summary>One entry of a pointer trigger: an event type and what it calls.</summary>
public sealed class PointerTriggerEntry
{
    public PointerTriggerEntry(PointerEventType eventType, Action callback)
    {
        EventType = eventType;
        Callback = callback;
    }

    public PointerEventType EventType { get; }

    public Action Callback { get; }
}

/// <summary>Calls its entries when the pointer goes down (or up, or clicks) on this element.</summary>
public sealed class PointerTrigger : Component
{
    public List<PointerTriggerEntry> Triggers { get; } = new();

    internal void Raise(PointerEventType type)
    {
        foreach (var entry in Triggers.ToArray())
        {
            if (entry.EventType == type)
            {
                PointerCallbacks.Run(entry.Callback, this);
            }
        }
    }
}

/// <summary>Runs a press or click handler so that a failing one is logged instead of ending the frame.</summary>
internal static class PointerCallbacks
{
    public static void Run(Action callback, Component source)
    {
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Error($"A pointer handler on '{(source.IsDestroyed ? "(destroyed)" : source.GameObject.Name)}' failed: {ex}");
        }
    }
}
