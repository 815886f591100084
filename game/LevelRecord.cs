namespace MatchStack.Game;

/// <summary>What happened in one attempt at a level, for the end screen's stars and tasks.</summary>
public sealed class LevelRecord
{
    /// <summary>The longest combo of the attempt (cards collected by one press).</summary>
    public int BestCombo { get; private set; }

    /// <summary>Extra cards bought in the attempt.</summary>
    public int Purchases { get; private set; }

    /// <summary>Presses of a hand card or the deck that the rules took.</summary>
    public int Presses { get; private set; }

    public void NotePress() => Presses++;

    public void NoteCombo(int combo) => BestCombo = Math.Max(BestCombo, combo);

    public void NotePurchase() => Purchases++;
}
