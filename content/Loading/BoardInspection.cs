using MatchStack.Board;
using MatchStack.Deck;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;

namespace MatchStack.Content.Loading;

/// <summary>
/// Builds a copy of each board template once at load, so a factory that makes the wrong objects is reported here
/// rather than when the board first appears in play. The copy is dropped after the check: the template's kept
/// inspection copy is built only for a board that is played.
/// </summary>
public static class BoardInspection
{
    public static bool Check(BoardLayout layout, ObjectTemplate template, ContentProblems problems)
    {
        GameObject copy;
        try
        {
            // Not Inspect(): that copy stays with the template, and one of every board is thousands of objects
            // kept for the whole run, most of them for boards this run never plays.
            copy = template.BuildDetached();
        }
        catch (Exception e)
        {
            problems.Error(layout.File, string.Empty, "the board could not be built: " + e.GetType().Name + ": " + e.Message);
            return false;
        }

        var ok = true;
        foreach (var name in template.UnknownEvents)
        {
            problems.Error(layout.File, string.Empty, "an animation on the board calls '" + name + "', which no part of the animated object answers");
            ok = false;
        }

        if (copy.GetComponent<LevelPhase>() is null)
        {
            problems.Error(layout.File, string.Empty, "the built board has no LevelPhase on its root");
            ok = false;
        }

        var cards = copy.GetComponentsInChildren<Card>().Count;
        if (cards != layout.CardCount)
        {
            problems.Error(layout.File, string.Empty, "the board lists " + layout.CardCount + " cards but its built copy holds " + cards
                + "; every board card object must carry a Card");
            ok = false;
        }

        return ok;
    }
}
