using MatchStack.Board;
using MatchStack.Deck;
using MatchStack.Engine;

namespace MatchStack.Game;

/// <summary>The hub of a level: the chosen level, the running board and deck, and the authored assets.</summary>
public sealed partial class GameManager : Component
{
    public GameCardsData cards = new();
    public GameConfigData config = new();
    public GameLevelsData levels = new();
    public GamePrefabsData prefabs = new();
    public RectTransform cardDeckPoint = null!;
    public RectTransform phasePoint = null!;
    public RectTransform rewardTextPoint = null!;

    public static GameManager? Instance { get; private set; }

    public GameCardsData Cards => cards;

    public GameConfigData Config => config;

    public GameLevelsData Levels => levels;

    public GamePrefabsData Prefabs => prefabs;

    public LevelInfo Level { get; private set; } = null!;

    public LevelPhase CurrentPhase { get; private set; } = null!;

    public ushort CurrentPhaseAsInt { get; private set; }

    public CardDeck CardDeck { get; private set; } = null!;

    /// <summary>True once a level is chosen; false when the catalogue had none to give.</summary>
    public bool HasLevel => Level is not null;

    protected override void Awake()
    {
        Instance = this;
        Level = levels.GetLevelInfo()!;
        TimeManager.SetTimeScale(1f);
    }
}
