using MatchStack.Content;
using MatchStack.Engine;
using MatchStack.Game;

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
    private readonly TextWriter _output;
    private AttemptTracker? _tracker;
    private TraceWriter? _trace;
    private Task<(InstalledContent Content, IKeyValueStore? Store)>? _preparing;
    private Func<IKeyValueStore>? _openStore;

    private GameSession(SessionOptions options, EngineRuntime runtime, TextWriter output)
    {
        Options = options;
        Runtime = runtime;
        _output = output;
    }

    public SessionOptions Options { get; }

    public EngineRuntime Runtime { get; }

    public Autoplayer? Player { get; private set; }

    /// <summary>Problems found in the content; when any, the session shows them instead of the game.</summary>
    public IReadOnlyList<string> ContentErrors { get; private set; } = Array.Empty<string>();

    /// <summary>Attempts finished so far, in order.</summary>
    public List<AttemptResult> Results { get; } = new();

    /// <summary>Every picture of the installed content (none before it is installed or when it has errors).</summary>
    public IReadOnlyList<Texture2D> Textures { get; private set; } = Array.Empty<Texture2D>();

    /// <summary>How far the content has been prepared, for the window's loading bar.</summary>
    public PreparationProgress Preparation { get; } = new();

    /// <summary>True once the session's work is done (autoplay finished, frame limit reached, quit requested).</summary>
    public bool IsFinished { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>Builds the engine for the options and boots the game.</summary>
    public static GameSession Start(SessionOptions options, TextWriter? output = null, IKeyValueStore? store = null)
    {
        var saveDir = Path.GetFullPath(options.SaveDir ?? FileKeyValueStore.DefaultSaveFolder());
        GameSignals.Reset();
        var logSink = options.SaveDir is not null || !options.Headless ? new FileLogSink(saveDir) : null;
        // Writes stay atomic either way; only a played game also forces each one to the disk (headless runs
        // write coins hundreds of times a second and lose nothing worth a sync if the machine dies).
        var storePath = Path.Combine(saveDir, "progress.json");
        Func<IKeyValueStore>? openStore = null;
        if (store is null && options.Headless)
        {
            store = new FileKeyValueStore(storePath, flushToDisk: false);
        }
        else if (store is null)
        {
            // The window's session reads its file on the worker beside the content (the first read of a JSON file
            // is slow); the engine holds an empty store until Prepare puts that one in, before anything runs.
            openStore = () => new FileKeyValueStore(storePath, flushToDisk: true);
        }

        var runtime = new EngineRuntime(store, options.Seed);
        var session = new GameSession(options, runtime, output ?? Console.Out) { _openStore = openStore };
        if (logSink is not null)
        {
            session._owned.Add(logSink);
        }

        // Errors also reach the terminal: a player starting from a shell sees why a window did not open.
        session._owned.Add(Log.AddSink(e =>
        {
            if (e.Level == LogLevel.Error)
            {
                Console.Error.WriteLine($"MatchStack: {e.Message}");
            }
        }));

        AnalyticsSdk.Configure(saveDir);
        session.Boot();
        return session;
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
        return null;
    }

    /// <summary>Acts before a frame (the autoplayer decides here).</summary>
    public void BeforeFrame()
    {
        if (!IsFinished)
        {
            Player?.Act();
        }
    }

    /// <summary>Checks the session's end after a frame.</summary>
    public void AfterFrame()
    {
        if (Options.Frames is { } limit && Runtime.Clock.FrameCount >= limit)
        {
            IsFinished = true;
        }

        if (Runtime.QuitRequested)
        {
            IsFinished = true;
        }
    }

    /// <summary>Runs headless frames at 1/60 s until the session ends.</summary>
    public int RunHeadless()
    {
        while (!IsFinished)
        {
            BeforeFrame();
            Runtime.RunFrame(1.0 / 60.0);
            AfterFrame();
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

        Runtime.Quit();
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
        if (Options.TracePath is { } tracePath)
        {
            _trace = new TraceWriter(Runtime, tracePath);
        }

        _tracker = new AttemptTracker(Runtime);
        _tracker.Finished += OnAttemptFinished;
        if (Options.Autoplay is { } attempts)
        {
            Player = new Autoplayer(Runtime);
            if (attempts == 0)
            {
                IsFinished = true;
            }
        }

        var cacheDir = Options.CacheDir;
        if (Options.Headless)
        {
            InstallContent(SessionContent.Build(cacheDir, Preparation));
        }
        else
        {
            // The store's file and the content are read side by side, each on a worker of its own.
            var openStore = _openStore;
            var storeRead = openStore is null ? Task.FromResult<IKeyValueStore?>(null) : Task.Run<IKeyValueStore?>(() => openStore());
            var contentBuilt = Task.Run(() => SessionContent.Build(cacheDir, Preparation));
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

        if (ContentErrors.Count > 0)
        {
            if (Options.Autoplay is not null)
            {
                // Nothing can be played: an automated run must fail loudly rather than spin.
                ExitCode = 3;
                IsFinished = true;
            }
        }
    }

    private void OnAttemptFinished(AttemptResult result)
    {
        Results.Add(result);
        _trace?.WriteResult(result);
        if (Options.Autoplay is { } wanted)
        {
            _output.WriteLine(result.ToLine());
            if (Results.Count >= wanted)
            {
                IsFinished = true;
            }
        }
    }
}
