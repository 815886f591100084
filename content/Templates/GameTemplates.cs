using MatchStack.Content.Art;
using MatchStack.Engine.Scenes;
using MatchStack.Game;

namespace MatchStack.Content.Templates;

/// <summary>Every template the game creates, built once over the generated art.</summary>
public sealed class GameTemplates
{
    public GameTemplates(GameArt art)
    {
        Art = art;
        Cards = new CardTemplates(art);
        Deck = new DeckTemplates(art);
        Effects = new EffectTemplates(art);
        Screens = new ScreenTemplates(art);
        Guidance = new GuidanceTemplates(art);
        // Must come after Cards is assigned: the factory keeps the reference it is given here, and
        // before that assignment the property is still null.
        Factory = new GameContentFactory(art, Cards);
    }

    public GameArt Art { get; }

    public CardTemplates Cards { get; }

    public DeckTemplates Deck { get; }

    public EffectTemplates Effects { get; }

    public ScreenTemplates Screens { get; }

    public GuidanceTemplates Guidance { get; }

    public GameContentFactory Factory { get; }

    /// <summary>
    /// The templates built once at load to check them (their animations' events among others). The statistics
    /// panel and the daily calendar are left out: they are built from the running game's figures, so only a
    /// running engine can build them; their tests build them in one.
    /// </summary>
    public IEnumerable<ObjectTemplate> Checked() =>
    [
        Cards.BoardCard, Cards.Card, Cards.Joker, Deck.Deck, Deck.Slot,
        Effects.CardTrail, Effects.MultiplierText, Effects.FloatingText, Effects.RewardText, Effects.FadeCanvas,
        Effects.ComboExplosion, Effects.HintHand, Effects.AdHand, .. Effects.Backgrounds, .. Effects.ThemeBackgrounds.Values,
        Guidance.TutorialCanvas, Guidance.Basics, Guidance.NoDeck, Guidance.Bonus,
        Screens.ControlsPanel, Screens.GiveUpPrompt, Screens.EndCanvas, Screens.GameOverCanvas, Screens.BuyExtraCards,
        Screens.SettingsPanel, Screens.Leagues.Template, Screens.Leaderboard.Template,
    ];

    /// <summary>The template set the level controller reads.</summary>
    public GamePrefabsData Prefabs() => new()
    {
        cardPrefab = Cards.Card,
        cardTrailPrefab = Effects.CardTrail,
        multiplierTextPrefab = Effects.MultiplierText,
        cardDeckPrefab = Deck.Deck,
        faceUpCardPointPrefab = Deck.Slot,
        endCanvasPrefab = Screens.EndCanvas,
        gameOverCanvasPrefab = Screens.GameOverCanvas,
        rewardTextPrefab = Effects.RewardText,
        buyExtraCardsPrefab = Screens.BuyExtraCards,
        settingsPanelPrefab = Screens.SettingsPanel,
        fadeCanvasPrefab = Effects.FadeCanvas,
        floatingTextPrefab = Effects.FloatingText,
        comboExplosionPrefab = Effects.ComboExplosion,
        giveUpPromptPrefab = Screens.GiveUpPrompt,
        playerAvatar = Art["face_crown"],
    };

    /// <summary>Every template by name, for the content tests.</summary>
    public IEnumerable<ObjectTemplate> All()
    {
        var p = Prefabs();
        ObjectTemplate?[] list =
        [
            p.cardPrefab, Cards.Joker, p.cardTrailPrefab, p.multiplierTextPrefab, p.cardDeckPrefab, p.faceUpCardPointPrefab,
            p.endCanvasPrefab, p.gameOverCanvasPrefab, p.rewardTextPrefab, p.buyExtraCardsPrefab, p.settingsPanelPrefab,
            p.fadeCanvasPrefab, p.floatingTextPrefab, p.comboExplosionPrefab, p.giveUpPromptPrefab, Effects.HintHand, Effects.AdHand, Guidance.TutorialCanvas,
            Guidance.Basics, Guidance.NoDeck, Guidance.Bonus,
        ];
        return list.OfType<ObjectTemplate>().Concat(Effects.Backgrounds).Concat(Effects.ThemeBackgrounds.Values).Append(Screens.Shop.Template);
    }
}
