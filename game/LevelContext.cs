using MatchStack.Engine.Diagnostics;

namespace MatchStack.Game;

/// <summary>
/// What the board and the deck of one level read, made once when the level's controller wakes: the level as chosen,
/// the configuration and catalogues it plays with, and the attempt's record. Neither part reaches the controller.
/// </summary>
public sealed record LevelContext(
    LevelInfo Level,
    GameConfigData Config,
    GameCardsData Cards,
    GamePrefabsData Prefabs,
    GameLevelsData Levels,
    LevelRecord Record,
    RandomSource? DealDraws = null,
    DateOnly? DailyDate = null)
{
    // DealDraws: where the deal draws from (the board's faces, the hand's cards, the forced cards): none for the
    // shared generator; a daily board's own, seeded by its date (DailyDate), or a puzzle's, seeded by its level
    // number, so nothing else shifts it.

    public bool IsNoDeck => Level.Type == LevelInfo.LevelType.NoDeck;

    /// <summary>The price of the attempt's next purchase of extra cards (it may grow with each one).</summary>
    public uint PriceOfNextPurchase => Config.PriceOfPurchase(Record.Purchases);
}
