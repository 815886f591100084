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
    LevelRecord Record)
{
    public bool IsNoDeck => Level.Type == LevelInfo.LevelType.NoDeck;

    /// <summary>The price of the attempt's next purchase of extra cards (it may grow with each one).</summary>
    public uint PriceOfNextPurchase => Config.PriceOfPurchase(Record.Purchases);
}
