using System.Numerics;
using MatchStack.Deck;
using MatchStack.Engine;
using MatchStack.Game;

namespace MatchStack.Board;

/// <summary>The board of one phase. Placeholder bodies until the board lands.</summary>
public sealed partial class LevelPhase : Component
{
    public LevelPhaseInfo? Info { get; private set; }

    public List<Card> AllCards => throw new NotImplementedException();

    public List<Card> EnabledCards => throw new NotImplementedException();

    public List<Card> DisabledCards => throw new NotImplementedException();

    public void Initialize(LevelPhaseInfo phaseInfo, List<CardData> allCards) => throw new NotImplementedException();

    public void UnlockTopLayers() => throw new NotImplementedException();

    public IEnumerator<Wait> Co_DoComboExplosion(int comboMultiplier, Vector3 explosionPoint, Card card) => throw new NotImplementedException();
}
