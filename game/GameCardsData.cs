using MatchStack.Engine.Scenes;

namespace MatchStack.Game;

/// <summary>The card catalogue: the joker and every regular face.</summary>
public sealed class GameCardsData
{
    public ObjectTemplate? jokerPrefab;
    public CardData? joker;
    public List<CardData> cards = new();

    public ObjectTemplate? JokerPrefab => jokerPrefab;

    public CardData? Joker => joker;

    public List<CardData> Cards => cards;
}
