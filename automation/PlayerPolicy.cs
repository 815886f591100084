namespace MatchStack.Automation;

/// <summary>How the built-in player plays: the habits of three kinds of real player.</summary>
public enum PlayerPolicy
{
    /// <summary>Largest match first, the deck when nothing matches, and it buys the moment the offer shows.</summary>
    Eager,

    /// <summary>Plays like the eager player but plays its hand out first and buys only when no hand card is left to press.</summary>
    Careful,

    /// <summary>Taps a random hand card that matches, presses the deck at random moments, plays puzzles in a random order and buys at once.</summary>
    Novice,
}
