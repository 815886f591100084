using MatchStack.Engine;
using MatchStack.Game;

namespace MatchStack.Screens;

/// <summary>The end-of-level screen. Placeholder bodies until the screens land.</summary>
public sealed class EndCanvas : Component
{
    public void Initialize(bool isWinner, GameConfigData config) => throw new NotImplementedException();
}
