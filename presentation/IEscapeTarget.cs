namespace MatchStack.Presentation;

/// <summary>
/// A screen or panel that answers Escape (and the pad's B) itself: the home screen asks before quitting, the level
/// map goes home, the shop and the calendar close. The one drawn on top answers.
/// </summary>
public interface IEscapeTarget
{
    void EscapePressed();
}
