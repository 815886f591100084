using MatchStack.Content;
using MatchStack.Content.Caching;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Audio;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Networking;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Storage;
using MatchStack.Game;
using MatchStack.Leagues;
using MatchStack.Level;

namespace MatchStack.Automation;

/// <summary>
/// One run of the game: the engine with its store and seed, the content installed and the start-up scene booted,
/// plus whatever automation the options ask for (autoplayer, trace). Hosts (the headless loop or the desktop
/// window) call <see cref="BeforeFrame"/>, run the engine frame, then <see cref="AfterFrame"/>, until
/// <see cref="IsFinished"/>. A headless session is ready when <see cref="Start"/> returns; a windowed one builds
/// its content on a worker while the window opens, and the window asks <see cref="Prepare"/> until it is ready.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly List<IDisposable> _owned = new();
    private BackgroundFileWriter? _fileWriter;
    private readonly TextWriter _output;
    private AttemptTracker? _tracker;
    private TraceWriter? _trace;
    private ReplayPlayer? _player;
    private Replay? _replay;
    private Task<(InstalledContent Content, IKeyValueStore? Store)>? _preparing;
    private Func<IKeyValueStore>? _openStore;
    private GeneratedCache? _backgroundCache;
    private HeapSettling _heap;
    private bool _boardDrawnMarked;
    private long _firstLevelLoadedAt;
    private LeagueService? _leagues;

    /// <summary>
    /// The least time between two writes of one save file in a headless run: its coins change every few frames, at
    /// tens of thousands of frames a second. The newest values are always written when the run ends.
    /// </summary>
    public static readonly TimeSpan HeadlessWriteSpacing = TimeSpan.FromSeconds(0.2);

    /// <summary>How long a headless run's sender may go on posting queued attempts at its end.</summary>
    public static readonly TimeSpan HeadlessSendGrace = TimeSpan.FromSeconds(3);

    private GameSession(SessionOptions options, EngineRuntime runtime, TextWriter output)
    {
        Options = options;
        Runtime = runtime;
        _output = output;
        Host = new HeadlessHost(runtime) { BeforeFrame = BeforeFrame, AfterFrame = AfterFrame };
        runtime.SceneLoaded += OnSceneLoaded;
    }

    public SessionOptions Options { get; }

    public EngineRuntime Runtime { get; }

    /// <summary>Steps this session's frames without a window: <see cref="BeforeFrame"/>, the engine frame, <see cref="AfterFrame"/>.</summary>
    public HeadlessHost Host { get; }

    public Autoplayer? Player { get; private set; }

    /// <summary>Problems found in the content; when any, the session shows them instead of the game.</summary>
    public IReadOnlyList<string> ContentErrors { get; private set; } = Array.Empty<string>();

    /// <summary>Records every attempt; the recordings go to the save folder's replays/ when the session saves to files.</summary>
    public ReplayRecorder? Recorder { get; private set; }

    /// <summary>Attempts finished so far, in order.</summary>
    public List<AttemptResult> Results { get; } = new();

    /// <summary>Every picture of the installed content (none before it is installed or when it has errors).</summary>
    public IReadOnlyList<Texture2D> Textures { get; private set; } = Array.Empty<Texture2D>();

    /// <summary>How far the content has been prepared, for the window's loading bar.</summary>
    public PreparationProgress Preparation { get; } = new();

    /// <summary>True once a close was asked for from outside the game (a signal); the session ends after the frame under way.</summary>
    public bool CloseRequested => _closeRequested;

    private volatile bool _closeRequested;

    /// <summary>Asks the session to end as a closed window does. Safe from any thread (a signal handler calls it).</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// The window's close button in the middle of an attempt: the game asks "Give up this attempt?" and keeps the
    /// window (true); giving up then closes it. It asks once: a close while the question is up closes at once, and
    /// a session that plays by itself or plays a replay back is never held.
    /// </summary>
    public bool AskBeforeClosing()
    {
        if (IsFinished || Player is not null || _player is not null || _closeRequested || Screens.GiveUpPrompt.Current(Runtime) is not null)
        {
            return false;
        }

        if (GameManager.Of(Runtime) is not { IsDestroyed: false, IsAttemptUnderway: true })
        {
            return false;
        }

        Screens.GiveUpPrompt.AskThen(Runtime, RequestClose);
        return Screens.GiveUpPrompt.Current(Runtime) is not null;
    }

    /// <summary>True once the session's work is done (autoplay finished, frame limit reached, quit requested).</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Exit code of a run whose content has errors.</summary>
    public const int ContentBroken = 3;

    public int ExitCode { get; private set; }

    /// <summary>The exit code of an automated run that found no level to play (a save no level fits).</summary>
    public const int NoLevelExitCode = 7;

    /// <summary>
    /// Builds the engine for the options and boots the game. A store handed in (tests, benchmarks) keeps the
    /// documents in memory beside it unless a document store comes with it.
    /// </summary>
    public static GameSession Start(SessionOptions options, TextWriter? output = null, IKeyValueStore? store = null, IDocumentStore? documentStore = null)
    {
        if (options.ReplayPath is { } replayPath)
        {
            return StartReplay(options, replayPath, output ?? Console.Out);
        }

        var saveDir = Path.GetFullPath(options.SaveDir ?? FileKeyValueStore.DefaultSaveFolder());
        if (options.PlaysInMemory)
        {
            // No folder to save in (reported already): the files' places are taken by memory.
            store ??= new MemoryKeyValueStore();
            documentStore ??= new MemoryDocumentStore();
        }

        var replays = store is null ? Path.Combine(saveDir, "replays") : null;
        // The game's listeners and log sinks belong to this session: its engine is new, and sinks added here hear
        // only this flow of execution and what it starts (the writer thread below, the preparation tasks).
        var logSink = !options.PlaysInMemory && (options.SaveDir is not null || !options.Headless) ? new FileLogSink(saveDir) : null;
        var terminal = Log.AddSink(static e =>
        {
            // Errors also reach the terminal: a player starting from a shell sees why a window did not open.
            if (e.Level == LogLevel.Error)
            {
                Console.Error.WriteLine($"MatchStack: {e.Message}");
            }
        });
        // Writes stay atomic either way; only a played game also forces each one to the disk (headless runs
        // write coins hundreds of times a second and lose nothing worth a sync if the machine dies). The played
        // game forces them on a thread of their own, so a frame that pays coins never waits for the disk; a
        // headless run writes on the frame's thread, each file at most once per HeadlessWriteSpacing.
        var fileWriter = store is not null ? null
            : options.Headless ? BackgroundFileWriter.OnCallersThread(flushToDisk: false, spacing: HeadlessWriteSpacing)
            : new BackgroundFileWriter();
        IDocumentStore documents = documentStore ?? (fileWriter is null ? new MemoryDocumentStore() : new FileDocumentStore(saveDir, fileWriter));
        var storePath = Path.Combine(saveDir, "progress.json");
        Func<IKeyValueStore>? openStore = null;
        if (store is null && options.Headless)
        {
            store = new FileKeyValueStore(storePath, fileWriter!);
        }
        else if (store is null)
        {
            // The window's session reads its file on the worker beside the content (the first read of a JSON file
            // is slow); the engine holds an empty store until Prepare puts that one in, before anything runs.
            openStore = () => new FileKeyValueStore(storePath, fileWriter!);
        }

        var runtime = new EngineRuntime(store, options.Seed) { Documents = documents };
        if (runtime.Audio is RecordingAudioOutput silent)
        {
            // Nothing reads the headless list of sounds (the trace has its own), and over a long run it would
            // grow into the large-object heap.
            silent.KeepsPlays = false;
        }

        var session = new GameSession(options, runtime, output ?? Console.Out) { _openStore = openStore, _fileWriter = fileWriter };
        if (logSink is not null)
        {
            session._owned.Add(logSink);
        }

        session._owned.Add(terminal);

        AnalyticsSdk.Configure(runtime, options.PlaysInMemory ? null : saveDir);
        // Hashing the content files (and loading the hash's library) takes tens of milliseconds; it runs beside
        // the start and is first needed when a level begins.
        BuildVersions.ComputeInBackground();
        session.Recorder = new ReplayRecorder(runtime, replays, static () => BuildVersions.Game, static () => BuildVersions.Content);
        session._owned.Add(session.Recorder);
        if (store is null || options.LeagueServer is not null)
        {
            session.StartLeagues(saveDir, flushToDisk: !options.Headless && fileWriter is not null);
        }
        session.Boot();
        return session;
    }

    /// <summary>The run's leagues (none for a replay or a session on a store in memory without --league).</summary>
    public LeagueService? Leagues => _leagues;

    // Every finished attempt's replay goes to the outbox (when leagues are on), and the sender works beside play.
    private void StartLeagues(string saveDir, bool flushToDisk)
    {
        var network = Options.Network?.Invoke() ?? new HttpNetwork();
        if (network is IDisposable disposable)
        {
            _owned.Add(disposable);
        }

        var leagues = LeagueService.Open(saveDir, network, flushToDisk);
        leagues.ShowsClimbs = !Options.Headless && Options.Autoplay is null;
        if (Options.LeagueServer is { } server)
        {
            leagues.Configure(server, Options.LeagueName ?? leagues.Name);
            leagues.SetEnabled(true);
        }

        // Daily attempts go too, practice as well: they pay coins, and the server's chain of coins must see every
        // attempt or the next one starts with more than the last verified one ended with.
        Recorder!.Recorded += replay =>
            leagues.Enqueue(replay.ToText(), replay.Level, replay.Result.Contains(" result=won ", StringComparison.Ordinal));
        _leagues = leagues;
        LeagueService.Attach(Runtime, leagues);
        leagues.Start();
    }

    private static GameSession StartReplay(SessionOptions options, string path, TextWriter output)
    {
        if (LoadReplay(path) is not { } replay)
        {
            var session = new GameSession(options, new EngineRuntime(new MemoryKeyValueStore(), options.Seed), output);
            AnalyticsSdk.Configure(session.Runtime, null);
            session.ExitCode = ReplayRefused;
            session.IsFinished = true;
            return session;
        }

        return StartReplay(options, replay, output);
    }

    /// <summary>
    /// Plays a replay already read and checked against this build (the league server's verifier): on a copy of the
    /// recorded progress in memory, so nothing of a player's own save is touched. The caller steps the frames.
    /// </summary>
    public static GameSession StartReplay(SessionOptions options, Replay replay, TextWriter output)
    {
        var store = new MemoryKeyValueStore();
        var runtime = new EngineRuntime(store, options.Seed);
        var session = new GameSession(options, runtime, output);
        AnalyticsSdk.Configure(runtime, null);
        foreach (var (key, value) in replay.Store)
        {
            store.SetInt(key, value);
        }

        if (replay.Daily is { } day)
        {
            DailyPlay.Of(runtime).Open(day, pinned: true);
        }

        if (replay.Again is { } again)
        {
            RevisitPlay.Of(runtime).Open(again);
        }

        session._replay = replay;
        session._player = new ReplayPlayer(runtime, replay, exactScreen: options.Headless);
        session._owned.Add(session._player);
        session.Boot();
        return session;
    }

    /// <summary>Exit code of a replay that cannot be played (unreadable, or made by another version).</summary>
    public const int ReplayRefused = 5;

    /// <summary>Exit code of a replay that played to another result than it recorded.</summary>
    public const int ReplayDiffered = 6;

    private static Replay? LoadReplay(string path)
    {
        Replay replay;
        try
        {
            replay = Replay.Parse(BoundedFile.ReadAllText(path, Replay.MaxFileBytes));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"MatchStack: the replay '{path}' cannot be read: {(ex is FileRefusedException refused ? "it " + refused.Reason : ex.Message)}");
            return null;
        }

        if (replay.GameVersion != BuildVersions.Game || replay.ContentVersion != BuildVersions.Content)
        {
            var what = replay.GameVersion != BuildVersions.Game ? "game" : "content";
            Console.Error.WriteLine($"MatchStack: the replay '{path}' was recorded with another version of the {what} " +
                $"(game {replay.GameVersion}, content {replay.ContentVersion}; this is game {BuildVersions.Game}, content {BuildVersions.Content}); it is not played.");
            return null;
        }

        return replay;
    }

    /// <summary>
    /// For the window, before its first frame: the fraction prepared while the content is still being built, and
    /// null once it is installed (which happens here, on the calling thread, as soon as the worker is done). Waits
    /// up to <paramref name="wait"/> for the worker first, so a window that draws between calls draws at that pace
    /// and starts the game the moment the content is ready.
    /// </summary>
    public float? Prepare(TimeSpan wait = default)
    {
        if (_preparing is not { } preparing)
        {
            return null;
        }

        if (!((IAsyncResult)preparing).AsyncWaitHandle.WaitOne(wait))
        {
            return Preparation.Fraction;
        }

        _preparing = null;
        var (content, store) = preparing.GetAwaiter().GetResult();
        if (store is not null)
        {
            Runtime.Store = store;
        }

        InstallContent(content);
        StartupTimeline.Mark("content installed");
        return null;
    }

    /// <summary>Acts before a frame (the autoplayer decides here).</summary>
    public void BeforeFrame()
    {
        if (!IsFinished)
        {
            Player?.Act();
            _player?.BeforeFrame();
        }
    }

    /// <summary>Checks the session's end after a frame.</summary>
    public void AfterFrame()
    {
        Recorder?.AfterFrame();
        if (!_boardDrawnMarked && StartupTimeline.IsEnabled)
        {
            MarkBoardDrawn();
        }

        if (_heap == HeapSettling.Due && Runtime.Clock.FrameCount > _firstLevelLoadedAt)
        {
            SettleHeap();
        }

        if (_player is { Exhausted: true } && !IsFinished)
        {
            Console.Error.WriteLine("MatchStack: the replay ran out of recorded frames before its attempt ended.");
            ExitCode = ReplayDiffered;
            IsFinished = true;
        }

        if (Options.Frames is { } limit && Runtime.Clock.FrameCount >= limit)
        {
            IsFinished = true;
        }

        if (Runtime.QuitRequested || _closeRequested)
        {
            IsFinished = true;
        }
    }

    // Start-up as the player sees it ends with the first frame that drew the level's board with its covering decided
    // (a card is free); the frame's number lets a measurement stop there with --frames.
    private void MarkBoardDrawn()
    {
        if (GameManager.Of(Runtime) is not { IsDestroyed: false } manager || manager.CurrentPhase is not { IsDestroyed: false } phase)
        {
            return;
        }

        var cards = phase.CurrentCards;
        var free = false;
        foreach (var card in cards)
        {
            free |= card.IsEnabled;
        }

        if (free)
        {
            _boardDrawnMarked = true;
            StartupTimeline.Mark($"board drawn: {phase.Name}, {cards.Count} cards, frame {Runtime.Clock.FrameCount}");
        }
    }

    private void OnSceneLoaded(string name)
    {
        if (_heap == HeapSettling.Waiting && name == GameScenes.Level)
        {
            _heap = HeapSettling.Due;
            _firstLevelLoadedAt = Runtime.Clock.FrameCount;
        }
    }

    // Start-up ends once the first level has run a frame: the content, the caches and the first board are built by
    // then, and the frame statistics start again. A window's session moves what of them lives on to the oldest
    // generation now, in one collection at start, so play never pays for promoting it later (a full collection
    // mid-play is a visible stall in the window).
    private void SettleHeap()
    {
        _heap = HeapSettling.Done;
        if (Options.SettlesHeap)
        {
            // Twice: each collection moves what survives up one generation, and the youngest must reach the oldest.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }

        Host.Statistics?.Start();
    }

    private enum HeapSettling
    {
        Waiting,
        Due,
        Done,
    }

    /// <summary>Runs headless frames at 1/60 s until the session ends.</summary>
    public int RunHeadless()
    {
        var stats = Options.FrameStats ? new FrameStatistics() : null;
        stats?.Start();
        Host.Statistics = stats;
        Host.RunWhile(() => !IsFinished);

        if (stats is not null)
        {
            // On the error stream, so the autoplay lines on the output stay comparable run to run.
            Console.Error.WriteLine(stats.Describe(withCollections: true));
        }

        return ExitCode;
    }

    public void Dispose()
    {
        // A window closed while the content was still being built: let the worker finish before the engine goes.
        if (_preparing is { } preparing)
        {
            _preparing = null;
            try
            {
                preparing.Wait();
            }
            catch (AggregateException)
            {
                // Nothing was installed from it; its failure no longer matters.
            }
        }

        // A headless run gives its sender a bounded moment to post what is queued; the rest goes at the next start.
        if (_leagues is { } leagues)
        {
            if (Options.Headless && leagues.Enabled)
            {
                leagues.Drain(HeadlessSendGrace);
            }

            leagues.Dispose();
        }

        Runtime.Quit();

        // The last writes reach the disk before the log sinks and the engine go.
        _fileWriter?.Dispose();
        _backgroundCache?.WaitForSaves();
        _tracker?.Dispose();
        _trace?.Dispose();
        foreach (var d in _owned)
        {
            d.Dispose();
        }

        Runtime.Release();
    }

    private void Boot()
    {
        StartupTimeline.Mark("boot");
        if (Options.TracePath is { } tracePath)
        {
            _trace = new TraceWriter(Runtime, tracePath);
        }

        if (Options.DailyDate is { } day)
        {
            DailyPlay.Of(Runtime).Open(day, pinned: true);
        }

        // A person at the window starts at home; runs that play by themselves and a pinned daily board start in it.
        GameInitializer.StartAtHome(Runtime, Options.StartsAtHome);
        _tracker = new AttemptTracker(Runtime);
        _tracker.Finished += OnAttemptFinished;
        if (Options.Headless || Options.Autoplay is not null)
        {
            // The message stays up for ever; a run without a player at the window stops at once instead of
            // spinning, and fails (the reason is already on the terminal as a logged error).
            GameSignals.Of(Runtime).ScreenShown += name =>
            {
                if (name == GameManager.NoLevelScreen)
                {
                    ExitCode = NoLevelExitCode;
                    IsFinished = true;
                }
            };
        }

        if (Options.Autoplay is { } attempts)
        {
            Player = new Autoplayer(Runtime, buys: !Options.NoBuy, Options.Player, Options.Seed);
            if (attempts == 0)
            {
                IsFinished = true;
            }
        }

        var cacheDir = Options.CacheDir;
        if (Options.Headless)
        {
            InstallContent(Options.PreparedContent ?? SessionContent.Build(Options.ContentFolder, cacheDir, Preparation));
        }
        else
        {
            // The store's file and the content are read side by side, each on a worker of its own.
            var openStore = _openStore;
            var storeRead = openStore is null ? Task.FromResult<IKeyValueStore?>(null) : Task.Run<IKeyValueStore?>(() => openStore());
            // The window does not wait for the cache files; they are written beside its start (see Dispose).
            var cache = _backgroundCache = cacheDir is null ? null : new GeneratedCache(cacheDir) { SavesInBackground = true };
            var contentBuilt = Task.Run(() => SessionContent.Build(Options.ContentFolder, cache, Preparation));
            _preparing = Task.WhenAll(contentBuilt, storeRead).ContinueWith(
                _ => (contentBuilt.GetAwaiter().GetResult(), storeRead.GetAwaiter().GetResult()),
                TaskScheduler.Default);
        }
    }

    private void InstallContent(InstalledContent content)
    {
        ContentErrors = SessionContent.Install(Runtime, content);
        if (ContentErrors.Count == 0)
        {
            Textures = content.Art.SpriteNames.Select(n => content.Art[n].Texture).OfType<Texture2D>().ToList();
        }

        if (ContentErrors.Count == 0 && _replay is { } replay && content.Content is { } loaded && replay.CheckKind(loaded.Levels) is { } wrongKind)
        {
            Console.Error.WriteLine($"MatchStack: the replay cannot be played: {wrongKind}.");
            ExitCode = ReplayRefused;
            IsFinished = true;
            return;
        }

        if (ContentErrors.Count > 0)
        {
            // The run fails whatever it was for; the window stays up so a person can read the errors.
            ExitCode = ContentBroken;
            if (Options.Headless || Options.Autoplay is not null)
            {
                // Nothing can be played: an automated run must fail loudly rather than spin.
                IsFinished = true;
            }
        }
    }

    private void OnAttemptFinished(AttemptResult result)
    {
        Results.Add(result);
        _trace?.WriteResult(result);
        Recorder?.Finish(result);
        if (_replay is { } replay)
        {
            var line = result.ToLine();
            _output.WriteLine(line);
            if (line != replay.Result)
            {
                Console.Error.WriteLine($"MatchStack: the replay ended otherwise than recorded ({replay.Result}).");
                ExitCode = ReplayDiffered;
            }

            IsFinished = true;
            return;
        }

        if (Options.Autoplay is { } wanted)
        {
            _output.WriteLine(result.ToLine());
            if (Options.Shops && ShopHabit.After(Runtime, result.Level, Options.NoBuy ? 0 : GameManager.Of(Runtime)?.config.buyCardsPrice ?? 0, MatchStack.Content.Shop.ShopCatalogue.Items) is { } bought)
            {
                _output.WriteLine(bought.ToLine());
            }

            if (Results.Count >= wanted)
            {
                IsFinished = true;
            }
        }
    }
}
