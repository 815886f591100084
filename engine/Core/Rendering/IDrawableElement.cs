namespace MatchStack.Engine.Rendering;

/// <summary>Marks engine elements (such as particle emitters) that the backend draws at their place in the tree.</summary>
public interface IDrawableElement
{
}
