namespace MatchStack.Engine.Objects;

/// <summary>
/// A component that lets the pool keep copies of its template. On a template's root it opts the template in
/// (<see cref="EngineObject.InstantiatePooled(Scenes.ObjectTemplate, Transform?)"/> hands out fresh copies of any
/// other). Each time a kept copy is taken again, every poolable component in it puts back what its last life
/// changed; the engine itself puts back the root's placement, the lifecycle and what its animators wrote, and
/// removes what was added to the copy (emitters drop their particles as the copy is disabled).
/// </summary>
public interface IPoolable
{
    /// <summary>Called on a copy taken again, detached and before its enable calls.</summary>
    void ResetForReuse();
}
