using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.UI;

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
            // An earlier entry may have sent the element away.
            if (entry.EventType == type && PointerCallbacks.TakesPresses(this))
            {
                PointerCallbacks.Run(entry.Callback, this);
            }
        }
    }
}

/// <summary>Runs a press or click handler so that a failing one is logged instead of ending the frame.</summary>
internal static class PointerCallbacks
{
    /// <summary>
    /// False once the element has been asked to go: removed itself, its object or one above it destroyed now or
    /// after a delay, or its scene about to be replaced by a requested load. It stays drawn while it goes (to the
    /// frame's end, or through a leaving animation), but a press then must not act: pay twice, restart twice,
    /// report twice, or act on what has already replaced it.
    /// </summary>
    public static bool TakesPresses(Component element)
    {
        if (!element.IsActiveAndEnabled)
        {
            return false;
        }

        var runtime = element.GameObject.Engine;
        if (runtime is not null ? runtime.IsLeaving(element) : element.IsDestroyPending)
        {
            return false;
        }

        return !(runtime is { IsSceneLoadRequested: true } && ReferenceEquals(element.GameObject.Scene, runtime.ActiveScene));
    }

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
