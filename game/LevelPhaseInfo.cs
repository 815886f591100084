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

    /// <summary>The cards of <see cref="phasePrefab"/> as the content counted them at load; -1 when nobody counted.</summary>
    public int boardCardCount = -1;
    public string _titleForInspector = "Phase 1";
    public LevelInfo.LevelType _type = LevelInfo.LevelType.Normal;

    public ushort FaceUpCardsAmount => faceUpCardsAmount;

    public ushort CardsInDeckAmount => cardsInDeckAmount;

    public ObjectTemplate? PhasePrefab => phasePrefab;

    private bool _isNoDeckLevel => _type == LevelInfo.LevelType.NoDeck;

    public void PrepForInspector(string title, LevelInfo.LevelType levelType)
    {
        _titleForInspector = title;
        _type = levelType;
    }

    /// <summary>
    /// Draws <see cref="uniqueCardsAmount"/> distinct faces from the catalogue's faces, afresh for each board of the
    /// phase; the draw belongs to that board, never to this record.
    /// </summary>
    public List<CardData> DrawUniqueCards(IReadOnlyList<CardData> allCards, RandomSource random)
    {
        var pool = new List<CardData>();
        foreach (var face in allCards)
        {
            if (!pool.Contains(face))
            {
                pool.Add(face);
            }
        }

        var drawn = new List<CardData>(uniqueCardsAmount);
        if (uniqueCardsAmount > pool.Count)
        {
            Log.Error($"Phase '{_titleForInspector}' asks for {uniqueCardsAmount} unique faces but the catalogue holds {pool.Count}; using all of them.");
        }

        for (var i = 0; i < uniqueCardsAmount && pool.Count > 0; i++)
        {
            var r = random.Range(0, pool.Count);
            drawn.Add(pool[r]);
            pool.RemoveAt(r);
        }

        return drawn;
    }
}
