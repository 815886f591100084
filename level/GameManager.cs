using System.Numerics;
using MatchStack.Board;
using MatchStack.Deck;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;

namespace MatchStack.Level;

/// <summary>The hub of a level: the chosen level, the running board and deck, and the authored assets.</summary>
public sealed partial class GameManager : Component, ILevelHost
{
    public GameCardsData cards = new();
    public GameConfigData config = new();
    public GameLevelsData levels = new();
    public GamePrefabsData prefabs = new();
    public RectTransform cardDeckPoint = null!;
    public RectTransform phasePoint = null!;
    public RectTransform rewardTextPoint = null!;

    /// <summary>Canvas units at the top of the game canvas that the top bar takes; floating texts stay below it.</summary>
    public float topBarHeight;

    private static readonly EngineLocal<GameManager> InstanceSlot = new("GameManager.Of(Engine)");

    /// <summary>The level controller of the given engine.</summary>
    public static GameManager? Of(EngineRuntime engine) => InstanceSlot[engine];

    public GameCardsData Cards => cards;

    public GameConfigData Config => config;

    public GameLevelsData Levels => levels;

    public GamePrefabsData Prefabs => prefabs;

    public LevelInfo Level { get; internal set; } = null!;

    public LevelPhase CurrentPhase { get; private set; } = null!;

    public ushort CurrentPhaseAsInt { get; private set; }

    public CardDeck CardDeck { get; private set; } = null!;

    /// <summary>A phase's board was just made under its anchor, before it slides in (the screen's layout sizes it).</summary>
    public event Action<LevelPhase>? BoardPlaced;

    /// <summary>The date of the daily board this level plays, or none for a catalogue level.</summary>
    public DateOnly? DailyDate { get; private set; }

    /// <summary>True when this level was won before and is played again from the map: a win moves no counter.</summary>
    public bool IsRevisit { get; private set; }

    /// <summary>True once a level is chosen; false when the catalogue had none to give.</summary>
    public bool HasLevel => Level is not null;

    /// <summary>The attempt so far: its best combo and its purchases.</summary>
    public LevelRecord Record { get; } = new();

    /// <summary>What the board and the deck of this level read; none when no level was chosen.</summary>
    public LevelContext? Context { get; private set; }

    CardDeck? ILevelHost.Deck => CardDeck;

    LevelPhase? ILevelHost.RunningBoard => CurrentPhase;

    void ILevelHost.ShowFloatingText(string text, Color color, Vector3 at, float scale) => SpawnFloatingText(text, color, at, scale);

    /// <summary>The title of the message shown when the catalogue has no level to give.</summary>
    public const string NoLevelTitle = "No level to play";

    /// <summary>The screen name that <see cref="GameSignals.ScreenShown"/> carries for that message.</summary>
    public const string NoLevelScreen = "NoLevel";

    protected override void Awake()
    {
        InstanceSlot[Engine] = this;
        LevelHost.Register(Engine, this);
        RandomSource? dealDraws = null;
        if (DailyPlay.Of(Engine).Date is { } day)
        {
            DailyDate = day;
            dealDraws = DailyBoard.DealDraws(day);
            Level = DailyBoard.Choose(levels, day)!;
        }
        else
        {
            Level = RevisitedLevel() ?? levels.GetLevelInfo()!;

            // A puzzle is the same puzzle on every try: its faces come from its level number, not from whatever
            // the shared generator went through since the last one.
            if (Level is { Type: LevelInfo.LevelType.NoDeck })
            {
                dealDraws = PuzzleDraws(Level.LevelAsInt);
            }
        }

        TimeManager.SetTimeScale(Time, 1f);
        if (Level is null)
        {
            ShowNoLevelMessage();
            return;
        }

        Context = new LevelContext(Level, config, cards, prefabs, levels, Record, dealDraws, DailyDate);
    }

    // A won level the map chose again; one not yet won (the counters moved on meanwhile or never got there) is not
    // a revisit, and the catalogue's next level is played instead.
    private LevelInfo? RevisitedLevel()
    {
        if (RevisitPlay.Of(Engine).Level is not { } again || again >= GameData.NextLevelNumber || levels.LevelAt(again) is not { } level)
        {
            return null;
        }

        IsRevisit = true;
        return level;
    }

    /// <summary>A fresh generator for a puzzle's faces, seeded by its level number alone.</summary>
    public static RandomSource PuzzleDraws(int levelNumber)
    {
        var x = (uint)levelNumber * 0x9E3779B1u;
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        return new RandomSource((int)(x ^ 0x9A22_1E5Eu));
    }

    // Content validation rules this out for shipped levels; a hand-made catalogue or a damaged save can still get
    // here, and then the player reads why nothing starts instead of meeting a crash.
    private void ShowNoLevelMessage()
    {
        var number = GameData.NextLevelNumber;
        var detail = "The level catalogue has no level for level " + number + ".";
        Log.Error(NoLevelTitle + ": " + detail);

        var canvasGo = new GameObject("NoLevelCanvas", rect: true);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 1000;
        canvas.RenderCamera = MainCamera;
        AddPlate(canvasGo.Transform);
        AddMessageLine(canvasGo.Transform, NoLevelTitle, 72f, 60f);
        AddMessageLine(canvasGo.Transform, detail, 36f, -40f);
        AddQuitButton(canvasGo.Transform);
        GameSignals.RaiseScreen(NoLevelScreen);
    }

    // A dark plate keeps the white text readable on any background.
    private static void AddPlate(Transform parent)
    {
        var go = new GameObject("Plate", rect: true);
        go.Transform.SetParent(parent, false);
        go.RectTransform!.SizeDelta = new Vector2(980f, 620f);
        go.RectTransform.AnchoredPosition = new Vector2(0f, -70f);
        var image = go.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = 48f;
        image.Color = Color.FromHex(0x1B1640, 0.82f);
    }

    // Every load of the level scene would come back here, so the only way on is out of the game.
    private void AddQuitButton(Transform parent)
    {
        var go = new GameObject("QuitButton", rect: true);
        go.Transform.SetParent(parent, false);
        go.RectTransform!.SizeDelta = new Vector2(420f, 140f);
        go.RectTransform.AnchoredPosition = new Vector2(0f, -240f);
        var image = go.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = 40f;
        image.Color = Color.FromHex(0x3D8BFD);
        go.AddComponent<Button>().AddListener(QuitPressed);
        AddMessageLine(go.Transform, "Quit", 64f, 0f);
    }

    private void QuitPressed()
    {
        GameSignals.RaiseTap("QuitButton");
        Application.Quit();
    }

    private static void AddMessageLine(Transform parent, string text, float fontSize, float y)
    {
        var go = new GameObject("Message", rect: true);
        go.Transform.SetParent(parent, false);
        go.RectTransform!.SizeDelta = new Vector2(1000f, fontSize * 1.5f);
        go.RectTransform.AnchoredPosition = new Vector2(0f, y);
        var label = go.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = Color.White;
        label.Bold = fontSize >= 60f;
    }
}
