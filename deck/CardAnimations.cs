namespace MatchStack.Deck;

/// <summary>
/// The names a card's (and the chest's) animator answers to: its triggers, states and lock flag. The templates
/// build controllers under these names and the game fires them, so both read them from here.
/// </summary>
public static class CardAnimations
{
    public const string Wrong = "Wrong";
    public const string Collect = "Collect";
    public const string Shake = "Shake";
    public const string Explode = "Explode";
    public const string FlyEffect = "FlyEffect";
    public const string IsLocked = "isLocked";
}
