using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Util;

namespace MatchStack.Guidance;

/// <summary>
/// A one-time tutorial. It waits across scene loads for its level, opens the tutorial overlay once that level has
/// run for a moment, and removes itself.
/// </summary>
public abstract class Tutorial : Component
{
    /// <summary>Every tutorial's highlight band sits at this screen height.</summary>
    public const float HighlighterPos = -100f;

    public ObjectTemplate tutorialCanvasPrefab = null!;
    public string text = string.Empty;
    public float textBoxPos = 1350f;
    public float extraHighlightSpace = 0f;
    public float okayButtonPos = 500f;

    private TutorialCanvas? _tutorialCanvas;

    /// <summary>The overlay this tutorial opened, if any.</summary>
    public TutorialCanvas? OpenedCanvas => _tutorialCanvas;

    public void Initialize(float highlighterPos)
    {
        if (tutorialCanvasPrefab is null)
        {
            Log.Error($"The tutorial '{Name}' has no overlay template; it is skipped.");
            return;
        }

        var overlay = Instantiate(tutorialCanvasPrefab);
        var canvas = overlay.GetComponent<TutorialCanvas>();
        if (canvas is null)
        {
            Log.Error($"The overlay template '{tutorialCanvasPrefab.Name}' has no TutorialCanvas on its root; the tutorial '{Name}' is skipped.");
            Destroy(overlay);
            return;
        }

        _tutorialCanvas = canvas.Initialize(text, textBoxPos, okayButtonPos, highlighterPos, extraHighlightSpace);
        if (SceneObjects.Live(GameManager.Of(Engine)) is { HasLevel: true } gm && Exists(gm.CurrentPhase))
        {
            _tutorialCanvas.KeepClearOf(gm.CurrentPhase.AllCards.Select(c => c.Transform).OfType<RectTransform>(), gm.topBarHeight, gm.cardDeckPoint);
            _tutorialCanvas.pointer?.PointAt(() => PointerTarget(gm));
        }
    }

    /// <summary>
    /// What the overlay's hand points at: by default the hand card to tap (the first with a match on the board, else
    /// the first), since every tutorial text starts from the hand.
    /// </summary>
    protected virtual Transform? PointerTarget(GameManager gm)
    {
        if (!Exists(gm.CardDeck) || !Exists(gm.CurrentPhase))
        {
            return null;
        }

        var open = gm.CurrentPhase.EnabledCards.Select(c => c.Data).ToHashSet();
        var hand = gm.CardDeck.FaceUpCards.Where(c => Exists(c) && c.IsEnabled).ToList();
        return (hand.FirstOrDefault(c => open.Contains(c.Data)) ?? hand.FirstOrDefault())?.Transform;
    }

    /// <summary>Whether the loaded level is this tutorial's, and it has run long enough.</summary>
    protected abstract bool ShouldOpen(LevelInfo level, float timeSinceLoad);

    protected override void Update()
    {
        // Live means a level scene is loaded; the start-up scene has no level controller.
        if (SceneObjects.Live(GameManager.Of(Engine)) is not { HasLevel: true } gm)
        {
            return;
        }

        if (ShouldOpen(gm.Level, Time.TimeSinceLevelLoad))
        {
            Initialize(HighlighterPos);
            Enabled = false;
            Destroy(GameObject);
        }
    }

    /// <summary>Removes a tutorial whose level the player has already finished.</summary>
    protected void RemoveIfDone(int finishedCount)
    {
        if (finishedCount > 0)
        {
            Enabled = false;
            Destroy(GameObject);
        }
    }
}
