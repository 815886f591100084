using MatchStack.Content;
using MatchStack.Content.Loading;
using MatchStack.Content.Scenes;
using MatchStack.Content.Templates;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Storage;
using MatchStack.Game;
using MatchStack.Leagues;
using MatchStack.Level;
using MatchStack.Presentation;
using MatchStack.Screens;

namespace MatchStack.Automation;

/// <summary>
/// Every screen of the game on its own, over a real level with sample progress, one at a time: the arrow keys (or
/// <see cref="Step"/>) move between them. It runs on a store in memory, so it never touches a player's progress.
/// Hosts call <see cref="BeforeFrame"/>, run the engine frame, and ask <see cref="IsSettled"/> when a screen is
/// ready to be pictured.
/// </summary>
public sealed class ScreenGallery : IDisposable
{
    /// <summary>The scene of the message shown when the level catalogue has nothing to give.</summary>
    public const string NoLevelScene = "GalleryNoLevel";

    /// <summary>Sample problems for the content error screen, worded as the loader words them.</summary>
    public static readonly ContentError[] SampleErrors =
    [
        new(ContentLoader.LevelsFile, "mainRotation[3]", "the board 'main/windmill' does not exist"),
        new("boards/main/harbour.json", "cards[12]", "'layer' must be a whole number from 0 to 9, not 12.5"),
        new(ContentLoader.CardsFile, "faces[4]", "there is no picture for the face 'comet'"),
        new("boards/bonus/vault.json", "(file)", "the board has no chest card; a bonus board needs exactly one"),
    ];

    /// <summary>How much faster than real time the won page's level is played.</summary>
    public const float PlaySpeed = 3f;

    private int _index = -1;
    private double _openedAt;
    private bool _shown;
    private double? _upAt;
    private Autoplayer? _player;

    private ScreenGallery(EngineRuntime runtime, GameTemplates templates)
    {
        Runtime = runtime;
        Templates = templates;
        Screens = BuildList();
    }

    public EngineRuntime Runtime { get; }

    public GameTemplates Templates { get; }

    /// <summary>The gallery's pages in order, including any not in this build.</summary>
    public IReadOnlyList<GalleryScreen> Screens { get; }

    /// <summary>The page on show.</summary>
    public GalleryScreen Current => Screens[_index];

    public int Index => _index;

    /// <summary>True once the current page's screen is up and its opening animations have played.</summary>
    public bool IsSettled => _upAt is { } up && Runtime.Clock.RealTime - up >= Current.Settle;

    /// <summary>Builds the engine and the content and opens the first page; null with the content's errors when it has any.</summary>
    public static ScreenGallery? Start(int seed, out IReadOnlyList<ContentError> errors)
    {
        // A new engine starts with no listeners and no analytics log.
        var runtime = new EngineRuntime(new MemoryKeyValueStore(), seed);
        runtime.Clock.TargetFrameRate = 60;
        var installed = GameContent.Build(ContentLoader.DefaultFolder);
        errors = installed.Errors;
        if (errors.Count > 0 || installed.Scenes is not { } scenes)
        {
            runtime.Release();
            return null;
        }

        scenes.Register(runtime);
        var gallery = new ScreenGallery(runtime, installed.Templates);
        runtime.RegisterScene(NoLevelScene, gallery.BuildNoLevel);
        ContentErrorScreen.Register(runtime, SampleErrors);
        gallery.Open(0);
        return gallery;
    }

    /// <summary>Pages that this build can show, in order.</summary>
    public IEnumerable<int> Available() => Enumerable.Range(0, Screens.Count).Where(i => Screens[i].Show is not null);

    /// <summary>Moves by <paramref name="by"/> pages, round the ends, over the ones this build has.</summary>
    public void Step(int by)
    {
        var pages = Available().ToList();
        var at = Math.Max(0, pages.IndexOf(_index));
        Open(pages[(((at + by) % pages.Count) + pages.Count) % pages.Count]);
    }

    /// <summary>Opens a page: sets its progress and loads its scene; the screen itself comes a moment later.</summary>
    public void Open(int index)
    {
        var page = Screens[index];
        if (page.Show is null)
        {
            throw new ArgumentException("The gallery page '" + page.Name + "' has nothing to show in this build.", nameof(index));
        }

        _index = index;
        _shown = false;
        _upAt = null;
        _player = null;
        GameData.Of(Runtime).LevelsFinished = page.LevelsFinished;
        GameData.Of(Runtime).BonusLevelsFinished = 0;
        GameData.Of(Runtime).NoDeckLevelsPassed = 0;
        GameData.Of(Runtime).TotalPlayerCurrency = page.Coins;
        Runtime.LoadSceneNow(page.Scene);
        _openedAt = Runtime.Clock.RealTime;
    }

    /// <summary>Before each frame: the arrow keys change page, and a page's screen opens once its level has settled.</summary>
    public void BeforeFrame()
    {
        var input = Runtime.Input;
        if (input.WasKeyPressed(Key.Right) || input.WasKeyPressed(Key.Down) || input.WasKeyPressed(Key.PageDown))
        {
            Step(1);
        }
        else if (input.WasKeyPressed(Key.Left) || input.WasKeyPressed(Key.Up) || input.WasKeyPressed(Key.PageUp))
        {
            Step(-1);
        }

        if (!_shown && Runtime.Clock.RealTime - _openedAt >= Current.ShowAfter)
        {
            _shown = true;
            Current.Show!(this);
            if (_player is null)
            {
                _upAt = Runtime.Clock.RealTime;
            }
        }

        if (_player is not null)
        {
            PlayOn();
        }
    }

    // The won screen is earned: the built-in player plays the level, quickly, and stops as the end screen comes up.
    private void PlayOn()
    {
        if (Runtime.FindAll<EndCanvas>().Any(e => !e.IsDestroyed) || Runtime.FindAll<FailCanvas>().Any(e => !e.IsDestroyed))
        {
            _player = null;
            TimeManager.SetTimeScale(Runtime.TimeView, 1f);
            _upAt = Runtime.Clock.RealTime;
            return;
        }

        _player!.Act();
    }

    public void Dispose()
    {
        Runtime.Quit();
        Runtime.Release();
    }

    private List<GalleryScreen> BuildList()
    {
        static void Nothing(ScreenGallery g)
        {
        }

        // A tutorial opens by itself on its level, a moment after the load.
        GalleryScreen Tutorial(string name, ObjectTemplate template, int levelsFinished, double settle) =>
            new(name, GameScenes.Level, g => EngineObject.Instantiate(g.Runtime, template), levelsFinished, ShowAfter: 0.0, Settle: settle);

        var guidance = Templates.Guidance;
        return
        [
            new("end-won", GameScenes.Level, g => g.PlayToWin(), LevelsFinished: 0, ShowAfter: 0.0, Settle: 3.5),
            new("offer", GameScenes.Level, g => g.ShowOffer(), Coins: 12000),
            new("fail", GameScenes.Level, g => g.ShowFail()),
            Tutorial("tutorial-basics", guidance.Basics, 0, 3.0),
            // Level 7 is the first without a deck and level 5 the first bonus level (the periods in levels.json).
            Tutorial("tutorial-nodeck", guidance.NoDeck, 6, 3.0),
            Tutorial("tutorial-bonus", guidance.Bonus, 4, 3.5),
            new("settings", GameScenes.Level, g => g.ShowSettings(), Settle: 1.5),

            new("statistics", GameScenes.Level, g => g.ShowStatistics(), Settle: 1.0),
            new("shop", GameScenes.LevelSelection, g => g.ShowShop(), LevelsFinished: 30, Coins: 10000, Settle: 1.0),
            new("content-errors", ContentErrorScreen.SceneName, Nothing, ShowAfter: 0.0, Settle: 0.5),
            new("no-level", NoLevelScene, Nothing, ShowAfter: 0.0, Settle: 1.0),
            new("leaderboard", GameScenes.Level, g => g.ShowLeaderboard(), Settle: 4.0),
            new("leagues", GameScenes.Level, g => g.ShowLeagues(), Settle: 1.0),
            new("give-up", GameScenes.Level, g => g.ShowGiveUp(), Settle: 1.0),
            new("home", GameScenes.Home, Nothing, ShowAfter: 0.0, Settle: 1.0),
            new("home-quit", GameScenes.Home, g => g.ShowQuit(), Settle: 1.0),
            new("controls", GameScenes.Level, g => g.ShowControls(), Settle: 1.0),
            new("daily-calendar", GameScenes.Level, g => g.ShowDailyCalendar(), Settle: 1.0),
            new("level-map", GameScenes.LevelSelection, Nothing, LevelsFinished: 12, ShowAfter: 0.0, Settle: 1.0),
            new("puzzle", GameScenes.Level, Nothing, LevelsFinished: 6, ShowAfter: 0.0, Settle: 2.0),
        ];
    }

    private GameManager Manager() =>
        GameManager.Of(Runtime) is { IsDestroyed: false, HasLevel: true } gm ? gm : throw new InvalidOperationException("The gallery page needs a level.");

    private void PlayToWin()
    {
        _player = new Autoplayer(Runtime);
        TimeManager.SetTimeScale(Runtime.TimeView, PlaySpeed);
    }

    private void ShowFail()
    {
        EngineObject.Instantiate(Runtime, Manager().prefabs.gameOverCanvasPrefab!);
    }

    // The offer takes the deck's place, as it does when the deck runs out with coins to spend.
    private void ShowOffer()
    {
        var gm = Manager();
        var deckPoint = gm.CardDeck.deckPoint;
        var offer = EngineObject.Instantiate(gm.prefabs.buyExtraCardsPrefab!, deckPoint).GetComponent<BuyExtraCards>()!;
        offer.Initialize(gm.config.buyCardsAmount, gm.config.buyCardsPrice, deckPoint);
    }

    // The question that a restart, the back arrow or closing the window asks in the middle of an attempt.
    private void ShowGiveUp()
    {
        EngineObject.Instantiate(Runtime, Manager().prefabs.giveUpPromptPrefab!);
    }

    private void ShowControls()
    {
        EngineObject.Instantiate(Runtime, Templates.Screens.ControlsPanel);
    }

    private void ShowQuit()
    {
        Runtime.FindAll<HomeScreen>().First(h => !h.IsDestroyed).QuitPressed();
    }

    private void ShowSettings()
    {
        Runtime.FindAll<TopUICanvas>().First(t => !t.IsDestroyed).SettingsPressed();
    }

    private void ShowStatistics()
    {
        var template = Templates.Screens.Statistics;
        template.Source = _ => SampleStatistics();
        EngineObject.Instantiate(Runtime, template.Template);
    }

    // A player who has bought one back and one table and wears them, with coins for one thing more.
    private void ShowShop()
    {
        var items = MatchStack.Content.Shop.ShopCatalogue.Items;
        var back = items.First(static i => i.Kind == CosmeticKind.CardBack && i.Code == 2);
        var table = items.First(static i => i.Kind == CosmeticKind.TableTheme && i.Code == 6);
        GameData.Of(Runtime).TotalPlayerCurrency += back.Price + table.Price;
        CosmeticsShop.Press(Runtime, back, items);
        CosmeticsShop.Press(Runtime, table, items);
        Runtime.FindAll<MatchStack.Content.Scenes.LevelSelectionScreen>().First(static s => !s.IsDestroyed).ShopPressed();
    }

    /// <summary>The moment the calendar's sample shows: late on the 19th, a streak of four days running.</summary>
    public static readonly DateTimeOffset SampleDailyMoment = new(2027, 1, 19, 18, 25, 0, TimeSpan.Zero);

    // The month so far with a few gaps, today already won; the clock is fixed so the picture is the same every run.
    private void ShowDailyCalendar()
    {
        DailyPlay.Of(Runtime).Clock = new FixedClock(SampleDailyMoment);
        var template = Templates.Screens.Daily;
        template.Source = _ => SampleDailyStatistics();
        EngineObject.Instantiate(Runtime, template.Template);
    }

    /// <summary>Sample daily wins of the calendar's month.</summary>
    public static PlayerStatistics SampleDailyStatistics()
    {
        var stats = new PlayerStatistics();
        int[] days = [1, 2, 3, 5, 6, 8, 9, 10, 11, 12, 14, 16, 17, 18, 19];
        foreach (var day in days)
        {
            stats.RecordDailyWin(new DateOnly(2027, 1, day), 1 + (day * 7 % 3));
        }

        stats.RecordDailyWin(new DateOnly(2026, 12, 30), 3);
        return stats;
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    // The climb as it plays after a verified win: from ninth to third, which rumbles the pad.
    private void ShowLeaderboard()
    {
        var sample = SampleLeague();
        LeagueWatcher.Open(Runtime, Templates.Screens.Leaderboard.Template, sample, 9, sample.MyRank, SampleLeaguePlayer);
    }

    // The Leagues panel over sample settings; its leagues never start, so nothing goes out.
    private void ShowLeagues()
    {
        const string server = "https://league.example.org";
        var settings = new LeagueSettings
        {
            Enabled = true,
            Server = server,
            Name = SampleLeaguePlayer,
            PlayerId = "p1",
            RegisteredServer = server,
            RegisteredName = SampleLeaguePlayer,
        };
        var leagues = new LeagueService(null, new OfflineNetwork(), LeagueOutbox.InMemory(), settings, "sample-token-not-a-secret");
        leagues.Status.SetState("Playing as " + SampleLeaguePlayer);
        var panel = EngineObject.Instantiate(Runtime, Templates.Screens.Leagues.Template).GetComponent<LeaguesPanel>()!;
        panel.Service = leagues;
    }

    private sealed class OfflineNetwork : Engine.Networking.INetwork
    {
        public Task<Engine.Networking.NetResponse> SendAsync(Engine.Networking.NetRequest request, CancellationToken cancellationToken = default) =>
            throw new Engine.Networking.NetworkException("the gallery is offline");
    }

    /// <summary>The player's name in the sample league.</summary>
    public const string SampleLeaguePlayer = "Sunny Fox";

    /// <summary>A league of twelve in its first week, the sample player third after a climb from ninth.</summary>
    public static LeagueStanding SampleLeague()
    {
        (string Name, long Score)[] players =
        [
            ("Marigold", 41), ("Pip_42", 38), (SampleLeaguePlayer, 35), ("Juniper", 33), ("Otto-Bear", 30), ("Kestrel", 30),
            ("Lumen", 27), ("Rowan 7", 24), ("Tansy", 21), ("Quill", 18), ("Bramble", 12), ("Nova", 6),
        ];
        var rows = new List<LeagueRow>();
        for (var i = 0; i < players.Length; i++)
        {
            // Ties share a rank.
            var rank = i > 0 && players[i].Score == players[i - 1].Score ? rows[i - 1].Rank : i + 1;
            rows.Add(new LeagueRow(rank, players[i].Name, players[i].Score, rank switch { 1 => "gold", 2 => "silver", 3 => "bronze", _ => string.Empty }));
        }

        return new LeagueStanding("2027-W01", rows, 3, 35);
    }

    /// <summary>A player some forty levels in: mostly wins, a few retries, a puzzle or two lost.</summary>
    public static PlayerStatistics SampleStatistics()
    {
        var stats = new PlayerStatistics { Explosions = 23, ChestsOpened = 8, CardsBought = 35, ShopCoinsSpent = 13_500 };
        var level = 1;
        for (var i = 0; level <= 42; i++)
        {
            var type = level % 5 == 0 ? LevelInfo.LevelType.Bonus : level % 7 == 0 ? LevelInfo.LevelType.NoDeck : LevelInfo.LevelType.Normal;
            var won = (i * 7 % 11) != 3;
            var combo = 2 + (i * 5 % 9);
            stats.RecordAttempt(new AttemptRecord(level, type, won, combo, 30 + (i * 13 % 40), won ? 2400 + (i * 170 % 900) : 600));
            if (won)
            {
                stats.RecordStars(level, 1 + (i % 3));
                level++;
            }
        }

        stats.RecordCoins(148_350);
        stats.RecordCoins(-47_500);
        return stats;
    }

    // What a level scene shows when the catalogue has no level for the save: a level controller with no levels.
    private void BuildNoLevel()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Color.FromHex(0x2B2F6B);
        camera.Transform.Position = new System.Numerics.Vector3(0f, 0f, -10f);
        camera.GameObject.AddComponent<CameraSizeBasedOnResolution>();
        var backgrounds = new GameObject("Backgrounds").AddComponent<BackgroundSpawner>();
        backgrounds.backgroundPrefabs = Templates.Effects.Backgrounds.ToList();
        new GameObject("GameManager").AddComponent<GameManager>();
    }
}
