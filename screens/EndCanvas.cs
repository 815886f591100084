using System.Globalization;
using MatchStack.Board;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Routines;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Presentation;

namespace MatchStack.Screens;

/// <summary>
/// The end-of-level screen: message, stars, coins, cards left and the bar towards the next bonus level. After a
/// win it offers the next level; its lost mode offers try again and, when affordable, a purchase.
/// </summary>
public sealed class EndCanvas : Component, ILevelEndScreen
{
    public float progressSpeed = 10f;
    public string winText = "Level Complete!";
    public string loseText = "Out of Cards";
    public string dailyWinText = "Daily Complete!";
    public string practiceWinText = "Practice Complete!";
    public string revisitWinText = "Replay Complete!";
    public TextLabel messageTextMesh = null!;
    public GameObject nextButton = null!;
    public GameObject tryAgainButton = null!;
    public GameObject buyCardsButton = null!;
    public TextLabel buyCardsAmountTextMesh = null!;
    public TextLabel buyCardsPriceTextMesh = null!;
    public GameObject stars = null!;
    public Slider bonusProgressSlider = null!;
    public TextLabel coinsWonTextMesh = null!;
    public TextLabel cardsLeftTextMesh = null!;

    // The caption over the bar towards the next bonus level, and the bar's chest: a replay's win says there instead
    // that only its stars were kept.
    public TextLabel? bonusCaptionTextMesh;
    public GameObject? bonusChest;

    // The lit picture of each star, in order; a win lights as many as it earned.
    public List<GameObject> litStars = new();

    // The task rows and the panel holding them, shown after a win.
    public GameObject? tasksPanel;
    public List<EndCanvasTask> tasks = new();

    /// <summary>The stars the win earned (0 in the lost mode).</summary>
    public int EarnedStars { get; private set; }

    public void Initialize(bool isWinner, GameConfigData config)
    {
        var manager = GameManager.Of(Engine);
        messageTextMesh.Text = isWinner ? WinTitle(manager) : loseText;
        nextButton.SetActive(isWinner);
        tryAgainButton.SetActive(!isWinner);
        stars.SetActive(isWinner);

        // The price the offer would ask now: the purchases of this attempt may have raised it.
        var price = config.PriceOfPurchase(manager is { HasLevel: true } ? manager.ExtraCardsBought : 0);
        var canPay = (long)GameData.TotalPlayerCurrency >= (long)price;
        var isNoDeck = manager is not null && manager.HasLevel && manager.Level.Type == LevelInfo.LevelType.NoDeck;
        buyCardsButton.SetActive(!isWinner && canPay && !isNoDeck);

        buyCardsAmountTextMesh.Text = string.Format(CultureInfo.InvariantCulture, "+ {0} Cards", config.buyCardsAmount);
        buyCardsPriceTextMesh.Text = price.ToString(CultureInfo.InvariantCulture);
        coinsWonTextMesh.Text = GameData.TotalPlayerCurrency.ToString(CultureInfo.InvariantCulture);

        var deck = manager?.CardDeck;
        var cardsLeft = Exists(deck) ? deck.FaceUpCards.Count + deck.CardsRemainingAmount : 0;
        cardsLeftTextMesh.Text = WinRating.CardsLeftText(cardsLeft);

        var hasLevel = manager is not null && manager.HasLevel;
        var type = hasLevel ? manager!.Level.Type : LevelInfo.LevelType.Normal;
        IReadOnlyList<TaskResult> results = Array.Empty<TaskResult>();
        if (isWinner && hasLevel)
        {
            var cleared = LevelProgress.Of(manager!.Level, manager.CurrentPhase) > 0.9999f;
            results = WinRating.Tasks(type, cleared, IsFirstTry(manager.Level), manager.Record, config, manager.Level.comboTaskLength);
        }

        EarnedStars = isWinner ? WinRating.Stars(type, cardsLeft, results, config) : 0;
        for (var i = 0; i < litStars.Count; i++)
        {
            litStars[i].SetActive(i < EarnedStars);
        }

        var best = hasLevel ? Math.Max(EarnedStars, StatisticsRecorder.StatisticsOf(Engine).Stars.GetValueOrDefault(manager!.Level.LevelAsInt)) : EarnedStars;
        if (isWinner)
        {
            GameSignals.RaiseStarsEarned(EarnedStars);
        }

        if (manager is { IsRevisit: true } && isWinner)
        {
            ShowRevisitNote(best);
        }

        tasksPanel?.SetActive(isWinner);
        for (var i = 0; i < tasks.Count && i < results.Count; i++)
        {
            tasks[i].Initialize(results[i].Text, results[i].IsCompleted);
        }
    }

    /// <summary>What a replay's win says in place of the bonus bar: the best kept, and that progress stays.</summary>
    public static string RevisitNote(int bestStars, long nextLevel) =>
        string.Format(CultureInfo.InvariantCulture, "Best {0} {1} kept, next level still {2}", bestStars, bestStars == 1 ? "star" : "stars", nextLevel);

    private void ShowRevisitNote(int best)
    {
        if (bonusCaptionTextMesh is { } caption)
        {
            caption.Text = RevisitNote(best, GameData.NextLevelNumber);
            caption.FontSize = MathF.Min(caption.FontSize, 34f);
            if (caption.Rect is { } rect)
            {
                rect.AnchoredPosition = new System.Numerics.Vector2(0f, rect.AnchoredPosition.Y);
            }
        }

        bonusProgressSlider?.GameObject.SetActive(false);
        bonusChest?.SetActive(false);
    }

    // The win is reported after this screen is made, so the attempts kept end with the one before it.
    private bool IsFirstTry(LevelInfo level) => WinRating.IsFirstTry(StatisticsRecorder.StatisticsOf(Engine).History, level.LevelAsInt);

    // A daily board's later attempts are practice, and the screen says which one this was.
    private string WinTitle(GameManager? manager)
    {
        if (manager is { IsRevisit: true })
        {
            return revisitWinText;
        }

        if (manager is not { DailyDate: not null })
        {
            return winText;
        }

        return DailyPlay.Of(Engine).IsScoredAttempt ? dailyWinText : practiceWinText;
    }

    public void NextLevelPressed()
    {
        AudioManager.Of(Engine)?.PlayButtonPressAudio();

        // After a daily board the catalogue's next level comes, unless the run plays only the daily.
        if (GameManager.Of(Engine) is { DailyDate: not null })
        {
            DailyPlay.Of(Engine).Leave();
        }

        // After a replay the catalogue's next level comes again.
        RevisitPlay.Of(Engine).Leave();
        SceneManager.LoadScene("Level");
    }

    public void TryAgainPressed()
    {
        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        SceneManager.LoadScene("Level");
    }

    public void BuyCardsPressed()
    {
        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        GameManager.Of(Engine)?.CardDeck.HandleBuyExtraCards();
        TimeManager.SetTimeScale(Time, 1f);
        Destroy(GameObject);
    }

    /// <summary>Where the bar starts and ends for a level number and a bonus period; full when there are no bonus levels.</summary>
    public static (float From, float To) BonusBarRange(int levelAsInt, int bonusLevelEvery)
    {
        if (bonusLevelEvery <= 0)
        {
            return (1f, 1f);
        }

        var next = levelAsInt % bonusLevelEvery == 0 ? levelAsInt : ((levelAsInt / bonusLevelEvery) + 1) * bonusLevelEvery;
        return ((levelAsInt - 1) / (float)next, levelAsInt / (float)next);
    }

    protected override void Start() => StartCoroutine(Co_BonusLevelProgress());

    private IEnumerator<Wait> Co_BonusLevelProgress()
    {
        if (GameManager.Of(Engine) is not { HasLevel: true, IsRevisit: false } manager || bonusProgressSlider is null)
        {
            yield break;
        }

        var (from, target) = BonusBarRange(manager.Level.LevelAsInt, manager.Levels.bonusLevelEvery);
        bonusProgressSlider.Value = from;
        yield return Wait.ForRealSeconds(1f);

        // Game time: the bar holds still while the game is paused.
        while (bonusProgressSlider.Value < target && bonusProgressSlider.Value < bonusProgressSlider.MaxValue)
        {
            bonusProgressSlider.Value += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
    }
}
