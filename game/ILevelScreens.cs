using MatchStack.Engine.UI;

namespace MatchStack.Game;

/// <summary>The end-of-level screen as the level controller opens it (the screen itself lives above the level).</summary>
public interface ILevelEndScreen
{
    void Initialize(bool isWinner, GameConfigData config);

    /// <summary>The stars the win earned (0 in the lost mode).</summary>
    int EarnedStars { get; }
}

/// <summary>The extra-cards offer as the level controller opens it.</summary>
public interface IExtraCardsOffer
{
    void Initialize(ushort cardsAmount, uint price, RectTransform toReplace);
}
