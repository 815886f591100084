namespace MatchStack.Presentation;

/// <summary>A component that reads the arrow keys itself; while one is up, the arrows do not move the focus ring.</summary>
public interface IArrowKeyOwner
{
}
