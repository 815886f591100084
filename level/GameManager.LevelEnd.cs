using MatchStack.Board;
using MatchStack.Deck;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Routines;
using MatchStack.Game;
using MatchStack.Presentation;
using MatchStack.Screens;

namespace MatchStack.Level;

// How a level ends: the finish rule, the won and lost sequences and the extra-cards offer.
public sealed partial class GameManager
{
    private const float WinThreshold = 0.9999f;

    private bool _hasAlreadyWon;
    private GameObject? _buyExtraInstance;
    private readonly List<BonusChestCard> _chestScratch = new();

    // One attempt ends once: these keep a second start of either sequence from showing, saving or reporting again.
    private bool _wonSequenceStarted;
    private bool _lostSequenceRunning;
    private bool _hasLost;

    /// <summary>Extra-card purchases made in this attempt (the attempt's record counts them); each may raise the next price.</summary>
    public int ExtraCardsBought => Record.Purchases;

    /// <summary>What the next purchase costs in this attempt.</summary>
    public uint CurrentBuyCardsPrice => config.PriceOfPurchase(ExtraCardsBought);

    /// <summary>True once the won sequence has begun (by progress or by a chest).</summary>
    public bool IsWonSequenceStarted => _wonSequenceStarted;

    /// <summary>
    /// True once the level is won: by progress, by a started won sequence, or by a chest of the running board that
    /// has opened or would open now. From then on nothing may offer, lose or restart the attempt.
    /// </summary>
    public bool IsLevelWon => _hasAlreadyWon || _wonSequenceStarted || IsWonByChest();

    /// <summary>
    /// True while leaving would throw away play: the player has pressed something and the level is neither won
    /// nor lost. Leaving then asks first.
    /// </summary>
    public bool IsAttemptUnderway => HasLevel && Record.Presses > 0 && !IsLevelWon && !_hasLost;

    /// <summary>True once the fail screen has been shown.</summary>
    public bool HasLost => _hasLost;

    /// <summary>
    /// The won sequence: after the delay, the end screen, the saved progress, the win sound and the report.
    /// Only the first start in a load of the level does anything.
    /// </summary>
    public IEnumerator<Wait> Co_GameWon()
    {
        if (_wonSequenceStarted)
        {
            yield break;
        }

        _wonSequenceStarted = true;
        yield return Wait.ForRealSeconds(config.endScreenDelay);

        var stars = 0;
        if (prefabs.endCanvasPrefab is { } template)
        {
            var screen = EngineObject.Instantiate(template, null);
            if (screen.GetComponent<ILevelEndScreen>() is { } end)
            {
                end.Initialize(true, config);
                stars = end.EarnedStars;
            }

            GameSignals.RaiseScreen("EndCanvas");
        }

        // A daily board is played beside the catalogue: it keeps its own result and moves no counter. A won level
        // played again keeps only its stars (the statistics take them from the end screen).
        if (DailyDate is not null)
        {
            DailyPlay.Of(Engine).NoteWin(Engine.Store, stars);
        }
        else if (!IsRevisit)
        {
            SaveProgress();
        }

        AudioManager.Of(Engine)?.PlayWinAudio();
        AnalyticsSdk.GameFinished(true, 1f, AnalyticsSdk.LevelName(Level));
    }

    private void SaveProgress()
    {
        switch (Level.Type)
        {
            case LevelInfo.LevelType.Normal:
                GameData.LevelsFinished = GameData.OneMore(GameData.LevelsFinished);
                break;
            case LevelInfo.LevelType.Bonus:
                GameData.BonusLevelsFinished = GameData.OneMore(GameData.BonusLevelsFinished);
                break;
            case LevelInfo.LevelType.NoDeck:
                GameData.NoDeckLevelsPassed = GameData.OneMore(GameData.NoDeckLevelsPassed);
                break;
            default:
                Log.Error("Not saving this type of level");
                break;
        }
    }

    private static bool HasEnoughCoins(uint price) => (long)GameData.TotalPlayerCurrency >= (long)price;

    private void CheckForLevelFinish()
    {
        if (_hasAlreadyWon || _wonSequenceStarted)
        {
            return;
        }

        var progress = LevelProgress.Of(Level, CurrentPhase);
        var deckEmpty = CardDeck.CardsRemainingAmount == 0;

        // Cards still flying to their slots are about to be in the hand.
        var allEmpty = deckEmpty && CardDeck.FaceUpCardCount == 0 && CardDeck.CardsInFlight == 0;

        // A progress that is not a number compares false and never wins.
        if (Level.Type != LevelInfo.LevelType.Bonus && progress > WinThreshold)
        {
            _hasAlreadyWon = true;
            StartCoroutine(Co_GameWon());
            return;
        }

        // A chest wins as soon as nothing covers it: this rule runs before the chest's own test of the same
        // collection, and no offer, lose sound or next board may come up as it opens.
        if (IsWonByChest())
        {
            return;
        }

        // An emptied board with a phase after it is not an end: the next phase brings a fresh deck.
        if (!IsClearedBeforeLastPhase)
        {
            if (HasEnoughCoins(CurrentBuyCardsPrice) && deckEmpty && Level.Type != LevelInfo.LevelType.NoDeck)
            {
                SpawnExtraCardPopup();
            }
            else if (allEmpty && !_lostSequenceRunning && !_hasLost)
            {
                StartCoroutine(Co_GameOver());
            }
        }

        CheckForNextPhase();
    }

    private IEnumerator<Wait> Co_GameOver()
    {
        _lostSequenceRunning = true;
        yield return Wait.ForRealSeconds(config.endScreenDelay);
        _lostSequenceRunning = false;

        // A chest that opened meanwhile wins the level instead.
        if (IsLevelWon || _hasLost)
        {
            yield break;
        }

        if (!HasEnoughCoins(CurrentBuyCardsPrice) || Level.Type == LevelInfo.LevelType.NoDeck)
        {
            _hasLost = true;
            if (prefabs.gameOverCanvasPrefab is { } template)
            {
                EngineObject.Instantiate(template);
                GameSignals.RaiseScreen("FailCanvas");
            }

            AudioManager.Of(Engine)?.PlayLoseAudio();
            AnalyticsSdk.GameFinished(false, LevelProgress.Of(Level, CurrentPhase), AnalyticsSdk.LevelName(Level));
        }
        else
        {
            SpawnExtraCardPopup();
        }
    }

    private void SpawnExtraCardPopup()
    {
        // An offer whose removal is pending (just bought) counts as gone.
        if (_buyExtraInstance is { IsDestroyed: false, IsDestroyPending: false } offer && offer.GetComponent<IExtraCardsOffer>() is Component { IsDestroyed: false })
        {
            return;
        }

        if (IsLevelWon || !HasEnoughCoins(CurrentBuyCardsPrice) || prefabs.buyExtraCardsPrefab is not { } template)
        {
            return;
        }

        var go = EngineObject.Instantiate(template, CardDeck.deckPoint);
        _buyExtraInstance = go;
        go.GetComponent<IExtraCardsOffer>()?.Initialize(config.buyCardsAmount, CurrentBuyCardsPrice, CardDeck.deckPoint);
        GameSignals.RaiseScreen("BuyExtraCards");
        AudioManager.Of(Engine)?.PlayLoseAudio();
    }

    // A chest of the running board has opened, or nothing covers it any more and it opens in this same moment.
    private bool IsWonByChest()
    {
        if (!EngineObject.Exists(CurrentPhase))
        {
            return false;
        }

        // Asked after every press; the chest list is kept between asks.
        var chests = _chestScratch;
        CurrentPhase.GameObject.GetComponentsInChildren(chests);
        try
        {
            foreach (var chest in chests)
            {
                if (chest.IsOpening || chest.CountCoveringCards(CurrentPhase.CurrentCards) == 0)
                {
                    return true;
                }
            }

            return false;
        }
        finally
        {
            chests.Clear();
        }
    }
}
