namespace MatchStack.Game;

/// <summary>Tuning values of the game, authored and read-only during play.</summary>
public sealed class GameConfigData
{
    public ushort pointsPerGoal = 100;
    public float collectSpeed = 10f;
    public float collectSpeedIncreasePerMultiplier = 0.5f;
    public ushort minForComboBomb = 9;
    public float collectPauseDuration = 0f;
    public ushort minComboForRewardText = 3;
    public float endScreenDelay = 0f;
    public float hintDelay = 5f;
    public ushort buyCardsAmount = 6;
    public uint buyCardsPrice = 5000;

    /// <summary>Added to the price after each purchase within one attempt; 0 keeps every purchase at the base price.</summary>
    public uint buyCardsPriceIncrease = 0;
    public ushort changeBackgroundEvery = 3;
    public int bonusCardsMinAmount = 0;
    public int bonusCardsMaxAmount = 0;
    public float percentCardsWithBonus = 0f;

    // Stars of a normal level's win by the cards left; with both at 0 every win earns three.
    public ushort threeStarsCardsLeft = 0;
    public ushort twoStarsCardsLeft = 0;

    // The combo the end screen's combo task asks for.
    public ushort comboTaskLength = 5;

    // The stars of a win are the ticks of its three task rows; off, they follow the cards left (three by default).
    public bool taskStars = false;

    // The leaderboard rumbles the pad when a climb lands on this rank or better; 0 never rumbles.
    public ushort leaderboardHapticRank = 3;

    public ushort PointsPerGoal => pointsPerGoal;

    public float CollectSpeed => collectSpeed;

    public float CollectSpeedIncreasePerMultiplier => collectSpeedIncreasePerMultiplier;

    public ushort MinForComboBomb => minForComboBomb;

    public float CollectPauseDuration => collectPauseDuration;

    public ushort MinComboForRewardText => minComboForRewardText;

    public float EndScreenDelay => endScreenDelay;

    public float HintDelay => hintDelay;

    public ushort BuyCardsAmount => buyCardsAmount;

    public uint BuyCardsPrice => buyCardsPrice;

    public uint BuyCardsPriceIncrease => buyCardsPriceIncrease;

    /// <summary>The price of the next purchase after <paramref name="bought"/> in this attempt, capped at the 32-bit maximum.</summary>
    public uint PriceOfPurchase(int bought)
    {
        var price = (ulong)buyCardsPrice + ((ulong)Math.Max(0, bought) * buyCardsPriceIncrease);
        return (uint)Math.Min(price, uint.MaxValue);
    }

    public ushort ChangeBackgroundEvery => changeBackgroundEvery;
}
