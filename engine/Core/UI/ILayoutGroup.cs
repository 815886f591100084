namespace MatchStack.Engine;

/// <summary>A container that places its active children itself.</summary>
public interface ILayoutGroup
{
    void Arrange();
}
