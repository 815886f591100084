/*
 * Holds nullable template references, all null in a new instance, plus a name and picture for the
 * player. The get-only properties read their field on every call, so a template assigned later is
 * seen at once, even by code that already holds this object.
 */
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Scenes;

namespace MatchStack.Game;

/// <summary>The templates the game creates during play.</summary>
public sealed class GamePrefabsData
{
    public ObjectTemplate? cardPrefab;
    public ObjectTemplate? cardTrailPrefab;
    public ObjectTemplate? multiplierTextPrefab;
    public ObjectTemplate? cardDeckPrefab;
    public ObjectTemplate? faceUpCardPointPrefab;
    public ObjectTemplate? endCanvasPrefab;
    public ObjectTemplate? gameOverCanvasPrefab;
    public ObjectTemplate? rewardTextPrefab;
    public ObjectTemplate? buyExtraCardsPrefab;
    public ObjectTemplate? settingsPanelPrefab;
    public ObjectTemplate? fadeCanvasPrefab;
    public ObjectTemplate? floatingTextPrefab;
    public ObjectTemplate? comboExplosionPrefab;
    /// <summary>
    /// Unlike the templates above, this one has no read-only property, so code outside the class
    /// can reach it only through the field.
    /// </summary>
    public ObjectTemplate? giveUpPromptPrefab;
    /// <summary>
    /// Starts with a usable text, while the picture below stays null until one is assigned.
    /// </summary>
    public string playerUsername = "You";
    public Sprite? playerAvatar;

    /// <summary>
    /// May be null, so check it before creating a card from it.
    /// </summary>
    public ObjectTemplate? CardPrefab => cardPrefab;

    public ObjectTemplate? CardTrailPrefab => cardTrailPrefab;

    public ObjectTemplate? MultiplierTextPrefab => multiplierTextPrefab;

    public ObjectTemplate? CardDeckPrefab => cardDeckPrefab;

    public ObjectTemplate? FaceUpCardPointPrefab => faceUpCardPointPrefab;

    public ObjectTemplate? EndCanvasPrefab => endCanvasPrefab;

    public ObjectTemplate? GameOverCanvasPrefab => gameOverCanvasPrefab;

    public ObjectTemplate? RewardTextPrefab => rewardTextPrefab;

    public ObjectTemplate? BuyExtraCardsPrefab => buyExtraCardsPrefab;

    public ObjectTemplate? SettingsPanelPrefab => settingsPanelPrefab;

    public ObjectTemplate? FadeCanvasPrefab => fadeCanvasPrefab;

    public ObjectTemplate? FloatingTextPrefab => floatingTextPrefab;

    public ObjectTemplate? ComboExplosionPrefab => comboExplosionPrefab;
}
