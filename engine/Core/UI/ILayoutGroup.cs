namespace MatchStack.Engine.UI;

/// <summary>A container that places its active children itself.</summary>
public interface ILayoutGroup
{
    void Arrange();
}
