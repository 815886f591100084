using MatchStack.Deck;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Scenes;

namespace MatchStack.Game;

/// <summary>One phase of a level: hand and deck sizes, the number of distinct faces and the board template.</summary>
public sealed class LevelPhaseInfo
{
    public ushort faceUpCardsAmount = 2;
    public ushort cardsInDeckAmount = 0;
    public ushort uniqueCardsAmount = 1;
    public ObjectTemplate? phasePrefab;
    public string _titleForInspector = "Phase 1";
    public LevelInfo.LevelType _type = LevelInfo.LevelType.Normal;
    private int _templateCardCount = -1;

    public ushort FaceUpCardsAmount => faceUpCardsAmount;

    public ushort CardsInDeckAmount => cardsInDeckAmount;

    /// <summary>The phase's distinct faces, drawn afresh each time a board of this phase is created.</summary>
    public List<CardData> UniqueCards { get; private set; } = new();

    public ObjectTemplate? PhasePrefab => phasePrefab;

    private bool _isNoDeckLevel => _type == LevelInfo.LevelType.NoDeck;

    /// <summary>
    /// Cards on active objects in the board template. The template never changes during a run, so the count is
    /// read once from its inspection copy.
    /// </summary>
    public int TemplateCardCount
    {
        get
        {
            if (_templateCardCount < 0)
            {
                _templateCardCount = phasePrefab is null ? 0 : phasePrefab.Inspect().GetComponentsInChildren<Card>().Count;
            }

            return _templateCardCount;
        }
    }

    public void PrepForInspector(string title, LevelInfo.LevelType levelType)
    {
        _titleForInspector = title;
        _type = levelType;
    }

    /// <summary>Draws <see cref="uniqueCardsAmount"/> distinct faces from the catalogue's faces.</summary>
    public void InitializeUniqueCards(List<CardData> allCards, RandomSource? draws = null)
    {
        var pool = new List<CardData>();
        foreach (var face in allCards)
        {
            if (!pool.Contains(face))
            {
                pool.Add(face);
            }
        }

        UniqueCards.Clear();
        if (uniqueCardsAmount > pool.Count)
        {
            Log.Error($"Phase '{_titleForInspector}' asks for {uniqueCardsAmount} unique faces but the catalogue holds {pool.Count}; using all of them.");
        }

        for (var i = 0; i < uniqueCardsAmount && pool.Count > 0; i++)
        {
            var r = draws?.Range(0, pool.Count) ?? Rng.Range(0, pool.Count);
            UniqueCards.Add(pool[r]);
            pool.RemoveAt(r);
        }
    }
}
