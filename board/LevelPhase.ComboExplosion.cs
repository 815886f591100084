using System.Numerics;
using MatchStack.Deck;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Routines;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Board;

// The blast at the end of a large combo: every board card near the combo's last card is collected at once.
public sealed partial class LevelPhase
{
    /// <summary>Length of the fuse in seconds of game time.</summary>
    public const float ComboExplosionFuseSeconds = 0.99f;

    private BoardRules? _rules;
    private GameConfigData? _rulesOf;

    /// <summary>
    /// Whether a combo this large blows up in the running level; when not, <see cref="Co_DoComboExplosion"/> ends at
    /// once, and a caller on every press need not start it.
    /// </summary>
    public bool Explodes(int comboMultiplier) =>
        Context is { } level && RulesOf(level.Config).Explodes(comboMultiplier, level.IsNoDeck);

    private BoardRules RulesOf(GameConfigData config)
    {
        if (_rules is null || !ReferenceEquals(_rulesOf, config) || _rules.MinForComboBomb != config.minForComboBomb)
        {
            _rules = BoardRules.From(config);
            _rulesOf = config;
        }

        return _rules;
    }

    /// <summary>
    /// Plays the fuse on the pressed card, then collects every board card within reach of the point, covered or
    /// not, for a flat amount each. Ends at once when the combo is too small or the level has no deck.
    /// </summary>
    public IEnumerator<Wait> Co_DoComboExplosion(int comboMultiplier, Vector3 explosionPoint, Card card)
    {
        if (Context is not { } level || !Explodes(comboMultiplier))
        {
            yield break;
        }

        var rules = RulesOf(level.Config);

        // Chosen before the fuse: cards that come within reach later are spared.
        var cardsAroundPoint = new List<Card>();

        // The reach is the board's own: a board drawn smaller (a landscape screen) blows up the same cards.
        var drawn = ScaleOnCanvas;
        foreach (var boardCard in AllCards)
        {
            var distance = Vector3.Distance(boardCard.Transform.Position, explosionPoint);
            if (rules.InBlast(drawn == 1f ? distance : distance / drawn))
            {
                cardsAroundPoint.Add(boardCard);
            }
        }

        if (Exists(card))
        {
            (card.GetComponent<Animator>() ?? card.animator)?.SetTrigger(CardAnimations.Explode);
        }

        AudioManager.Of(Engine)?.PlayComboBombFuseAudio();
        yield return Wait.ForSeconds(ComboExplosionFuseSeconds);

        if (level.Prefabs.comboExplosionPrefab is { } effect)
        {
            var canvas = GameCanvas.Of(Engine) is { } c ? c.Transform : null;
            InstantiatePooled(effect, explosionPoint, Quaternion.Identity, canvas);
        }

        AudioManager.Of(Engine)?.PlayComboBombAudio();
        Haptics.Play(HapticPreset.LightImpact);
        GameSignals.RaiseExplosion();

        foreach (var boardCard in cardsAroundPoint)
        {
            if (Exists(boardCard))
            {
                boardCard.Collect(level.Config.pointsPerGoal, 100f);
            }
        }
    }
}
