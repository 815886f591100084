using System.Numerics;
using MatchStack.Board;
using MatchStack.Deck;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;

namespace MatchStack.Level;

// Level start, the phase sequence and the two display services.
public sealed partial class GameManager
{
    /// <summary>How far to the right a new board starts before it slides onto its anchor.</summary>
    public const float BoardSlideOffset = 6f;

    public const float BoardSlideSeconds = 1f;

    /// <summary>How far to the right (world units) the next board starts; a layout sets it to start off a wider screen.</summary>
    public float boardSlideFrom = BoardSlideOffset;

    protected override void Start()
    {
        // Without a level there is nothing to start; the flow shows its own message instead.
        if (!HasLevel)
        {
            return;
        }

        if (DailyDate is not null)
        {
            DailyPlay.Of(Engine).BeginAttempt(Engine.Store);
        }

        AnalyticsSdk.GameStarted(AnalyticsSdk.LevelName(Level));
        if (prefabs.fadeCanvasPrefab is { } fade)
        {
            var fadeObject = EngineObject.Instantiate(fade);
            fadeObject.GetComponentInChildren<Animator>()?.Play("FadeIn");
        }

        StartNextPhase();
    }

    /// <summary>Passes a purchase to the running deck; for a button.</summary>
    public void BuyExtraCards() => CardDeck.HandleBuyExtraCards();

    /// <summary>Shows a reward text for a good combo, replacing one still on screen.</summary>
    public void PlayRandomRewardText(int combo)
    {
        // Called once at the end of every collection, so it is where the attempt's best combo is known.
        Record.NoteCombo(combo);
        if (combo < config.minComboForRewardText || prefabs.rewardTextPrefab is not { } template)
        {
            return;
        }

        for (var i = 0; i < rewardTextPoint.ChildCount; i++)
        {
            EngineObject.Destroy(rewardTextPoint.GetChild(i).GameObject);
        }

        var text = EngineObject.InstantiatePooled(template, rewardTextPoint);
        text.Transform.LocalPosition = Vector3.Zero;
        text.Transform.Position = KeptBelowTopBar(text.Transform.Position, RewardTextReach);
    }

    /// <summary>Canvas units the reward badge reaches above its point: half its grown height and its rise as it leaves.</summary>
    public const float RewardTextReach = 340f;

    /// <summary>A short text on the game canvas at a world position; the template animates and removes it.</summary>
    public void SpawnFloatingText(string text, Color color, Vector3 pos, float scaleMultiplier)
    {
        if (prefabs.multiplierTextPrefab is not { } template)
        {
            return;
        }

        var parent = GameCanvas.Of(Engine) is { } canvas ? canvas.Transform : null;
        var go = EngineObject.InstantiatePooled(template, parent);
        go.Transform.Position = KeptBelowTopBar(pos, FloatingTextReach * scaleMultiplier);
        go.Transform.LocalScale *= scaleMultiplier;
        if (go.GetComponentInChildren<TextLabel>() is { } label)
        {
            label.Color = color;
            label.Text = text;
        }
    }

    /// <summary>Canvas units a floating text reaches above where it starts, at scale 1: its rise and half its height.</summary>
    public const float FloatingTextReach = 250f;

    /// <summary>
    /// A start for a text that rises <paramref name="reach"/> canvas units, moved down as far as needed so that it
    /// never reaches the top bar (coins, level label, progress bar).
    /// </summary>
    public Vector3 KeptBelowTopBar(Vector3 pos, float reach)
    {
        if (topBarHeight <= 0f || GameCanvas.Of(Engine) is not { } canvas || canvas.Transform is not RectTransform rect)
        {
            return pos;
        }

        var corners = rect.GetWorldCorners();
        var unit = MathF.Max(1e-6f, rect.LossyScale.Y);
        var highest = corners[1].Y - ((topBarHeight + reach) * unit);
        return pos.Y > highest ? new Vector3(pos.X, highest, pos.Z) : pos;
    }

    private void StartNextPhase()
    {
        if (CurrentPhaseAsInt >= Level.phases.Count)
        {
            Log.Error("Level " + Level.LevelAsInt + " (" + Level + ") has no phase " + (CurrentPhaseAsInt + 1) + ".");
            return;
        }

        var phaseInfo = Level.phases[CurrentPhaseAsInt];

        // Checked before anything is replaced, so a bad phase leaves the running one as it is.
        if (phaseInfo.phasePrefab is null || prefabs.cardDeckPrefab is null)
        {
            Log.Error("Level " + Level.LevelAsInt + " (" + Level + ") phase " + (CurrentPhaseAsInt + 1) + " cannot start: "
                + (phaseInfo.phasePrefab is null ? "it has no board template." : "no deck template is set."));
            return;
        }

        SpawnLevelPhase(phaseInfo);

        // The deck reads the new board, so the board comes first.
        SpawnCardDeck(phaseInfo);
        CurrentPhaseAsInt++;
    }

    private void SpawnLevelPhase(LevelPhaseInfo phaseInfo)
    {
        if (EngineObject.Exists(CurrentPhase))
        {
            EngineObject.Destroy(CurrentPhase.GameObject);
        }

        var template = phaseInfo.phasePrefab!;
        var board = EngineObject.Instantiate(template, phasePoint);
        CurrentPhase = board.GetComponent<LevelPhase>() ?? throw new InvalidOperationException("Board '" + template.Name + "' has no LevelPhase on its root.");
        CurrentPhase.Initialize(phaseInfo, cards.cards, Context);
        GameSignals.RaiseBoardLaidOut(template.Name);

        // A puzzle is planned from the board, so it shows how deep each stack goes.
        if (Level.Type == LevelInfo.LevelType.NoDeck)
        {
            board.AddComponent<StackDepthBadges>();
        }

        // The layout sizes the anchor to the new board before the board slides onto it.
        BoardPlaced?.Invoke(CurrentPhase);

        var t = CurrentPhase.Transform;
        var p = t.Position;
        t.Position = new Vector3(p.X + boardSlideFrom, p.Y, p.Z);
        Engine.Tweens.MoveX(t, phasePoint.Position.X, Motion.Seconds(BoardSlideSeconds));
    }

    // Without the coins for extra cards the level starts again.
    private void ReloadLevel() => SceneManager.LoadScene("Level");

    private void ShowFloatingText(string text, Color color, Vector3 at) => SpawnFloatingText(text, color, at, 1f);

    // The deck takes its phase from the new board when there is one, else from the record passed here.
    private void SpawnCardDeck(LevelPhaseInfo phaseInfo)
    {
        if (EngineObject.Exists(CardDeck))
        {
            CardDeck.OnCollectionFinishedEvent -= CheckForLevelFinish;
            CardDeck.OnDeckPressedEvent -= CheckForLevelFinish;
            CardDeck.PurchaseRefused -= ReloadLevel;
            CardDeck.CardsPurchased -= Record.NotePurchase;
            CardDeck.FloatingTextAsked -= ShowFloatingText;
            CardDeck.ComboEnded -= PlayRandomRewardText;

            // A combo of the old deck still running blows up on the board that is there now.
            CardDeck.BoardNow = CurrentPhase;

            // Run on the controller: the old deck's own routines would not outlive its removal.
            StartCoroutine(CardDeck.Co_SelfDestroy());
        }

        var template = prefabs.cardDeckPrefab!;
        var deck = EngineObject.Instantiate(template, cardDeckPoint);
        CardDeck = deck.GetComponent<CardDeck>() ?? throw new InvalidOperationException("Deck template '" + template.Name + "' has no CardDeck on its root.");
        CardDeck.Initialize(Context!, CurrentPhase, phaseInfo);
        CardDeck.OnCollectionFinishedEvent += CheckForLevelFinish;
        CardDeck.OnDeckPressedEvent += CheckForLevelFinish;
        CardDeck.PurchaseRefused += ReloadLevel;
        CardDeck.CardsPurchased += Record.NotePurchase;
        CardDeck.FloatingTextAsked += ShowFloatingText;
        CardDeck.ComboEnded += PlayRandomRewardText;
    }

    private void CheckForNextPhase()
    {
        if (IsBoardCleared && CurrentPhaseAsInt < Level.phases.Count)
        {
            StartNextPhase();
        }
    }

    // Asked after every press; the board's count is kept until its tree changes.
    private bool IsBoardCleared => CurrentPhase.CardCount == 0;

    /// <summary>The running board is empty and another phase follows it.</summary>
    private bool IsClearedBeforeLastPhase => IsBoardCleared && CurrentPhaseAsInt < Level.phases.Count;
}
