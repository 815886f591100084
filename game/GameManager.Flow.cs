using System.Numerics;
using MatchStack.Engine;

namespace MatchStack.Game;

// Level start, phases and display services. Placeholder bodies until the level controller lands.
public sealed partial class GameManager
{
    public void BuyExtraCards() => throw new NotImplementedException();

    public void PlayRandomRewardText(int combo) => throw new NotImplementedException();

    public void SpawnFloatingText(string text, Color color, Vector3 pos, float scaleMultiplier) => throw new NotImplementedException();

    public IEnumerator<Wait> Co_GameWon() => throw new NotImplementedException();
}
