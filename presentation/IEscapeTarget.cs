namespace MatchStack.Presentation;

/// <summary>
/// A screen that answers Escape (and the pad's B) itself once no panel lies over it: the home screen asks before
/// quitting, the level map goes home.
/// </summary>
public interface IEscapeTarget
{
    void EscapePressed();
}
