using MatchStack.Engine.Objects;

namespace MatchStack.Engine.Rendering;

/// <summary>
/// Marks an object whose motion is only decoration (a background shape that drifts): nothing the player needs to
/// see moves with it, so once the player has left the game alone for a while a host may draw it at its low rate.
/// Everything below the object counts as decoration too.
/// </summary>
public sealed class Decoration : Component
{
    /// <summary>True when the element's object or one above it is marked as decoration.</summary>
    public static bool Marks(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        for (var t = element.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Decoration>() is { Enabled: true })
            {
                return true;
            }
        }

        return false;
    }
}
