using MatchStack.Engine;
using MatchStack.Game;

namespace MatchStack.Automation;

/// <summary>
/// One run of the game: the engine with its store and seed, the content installed and the start-up scene booted,
/// plus whatever automation the options ask for (autoplayer, trace). Hosts (the headless loop or the desktop
/// window) call <see cref="BeforeFrame"/>, run the engine frame, then <see cref="AfterFrame"/>, until
/// <see cref="IsFinished"/>.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly List<IDisposable> _owned = new();
    private readonly TextWriter _output;
    private AttemptTracker? _tracker;
    private TraceWriter? _trace;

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
        store ??= new FileKeyValueStore(Path.Combine(saveDir, "progress.json"), flushToDisk: !options.Headless);
        var runtime = new EngineRuntime(store, options.Seed);
        var session = new GameSession(options, runtime, output ?? Console.Out);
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
            Player = new Autoplayer(Runtime, buys: !Options.NoBuy);
            if (attempts == 0)
            {
                IsFinished = true;
            }
        }

        ContentErrors = SessionContent.Install(Runtime);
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
