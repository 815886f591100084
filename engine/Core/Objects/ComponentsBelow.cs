namespace MatchStack.Engine.Objects;

/// <summary>
/// The components of one type on active objects at or below an owner, depth first, in one list kept until the
/// owner's own subtree changes shape: for reading at once many times a frame, not for keeping or changing.
/// </summary>
public sealed class ComponentsBelow<T>
    where T : class
{
    private readonly Component _owner;
    private readonly List<T> _items = new();
    private long _at = -1;

    public ComponentsBelow(Component owner) => _owner = owner;

    public IReadOnlyList<T> Items
    {
        get
        {
            var version = SceneTree.SubtreeVersion(_owner.Transform);
            if (_at != version)
            {
                _owner.GameObject.GetComponentsInChildren(_items);
                _at = version;
            }

            return _items;
        }
    }
}
