using System.Collections.Concurrent;
using System.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Networking;

namespace MatchStack.Leagues;

/// <summary>
/// The game's side of leagues: the settings, the token, the outbox and a sender that works on a thread of its own, so
/// no frame ever waits on the network. The frame hands finished attempts in (<see cref="Enqueue"/>) and picks up
/// what the sender found (<see cref="TryTakeClimb"/>, <see cref="Standing"/>, <see cref="Status"/>). Without a
/// connection play goes on and the outbox waits; a hostile answer is a reason shown in the panel and logged once.
/// </summary>
public sealed partial class LeagueService : IDisposable
{
    private readonly object _gate = new();
    private readonly string? _folder;
    private readonly INetwork _network;
    private readonly TimeProvider _time;
    private readonly LeagueSettings _settings;
    private readonly ConcurrentQueue<LeagueClimb> _climbs = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly Dictionary<string, (DateTimeOffset Due, int Polls)> _polls = new(StringComparer.Ordinal);
    private string? _token;
    private (string Server, string Name)? _nameRefused;
    private bool _standingWanted;
    private int _failures;
    private volatile bool _draining;
    private LeagueStanding? _standing;
    private DateOnly? _dailyWanted;
    private DailyRank? _dailyRank;
    private CancellationTokenSource? _stop;
    private Task? _loop;

    public LeagueService(string? folder, INetwork network, LeagueOutbox outbox, LeagueSettings settings, string? token, TimeProvider? time = null)
    {
        _folder = folder;
        _network = network;
        Outbox = outbox;
        _settings = settings;
        _token = token;
        _time = time ?? TimeProvider.System;
        Status.SetState(settings.DeletionPending ? "Deleting this player's league data…" : settings.Enabled ? "Connecting…" : "Off");
    }

    private static readonly EngineLocal<LeagueService> PerEngine = new("LeagueService");

    /// <summary>The leagues of a game's engine, when its session set them up.</summary>
    public static LeagueService? Of(EngineRuntime engine) => PerEngine[engine];

    /// <summary>Gives an engine its leagues (or none); the game's screens find them there.</summary>
    public static void Attach(EngineRuntime engine, LeagueService? leagues) => PerEngine[engine] = leagues;

    /// <summary>Opens the leagues of a save folder: its settings, token and outbox.</summary>
    public static LeagueService Open(string folder, INetwork network, bool flushToDisk = true) =>
        new(folder, network, LeagueOutbox.Open(folder, flushToDisk), LeagueSettings.Load(folder), LeagueTokenFile.Read(folder));

    public LeagueOutbox Outbox { get; }

    public LeagueStatus Status { get; } = new();

    public bool Enabled
    {
        get
        {
            lock (_gate)
            {
                return _settings.Enabled;
            }
        }
    }

    public string Server
    {
        get
        {
            lock (_gate)
            {
                return _settings.Server;
            }
        }
    }

    public string Name
    {
        get
        {
            lock (_gate)
            {
                return _settings.Name;
            }
        }
    }

    /// <summary>True once the server has given this player a token for the current server and name.</summary>
    public bool IsRegistered
    {
        get
        {
            lock (_gate)
            {
                return _token is not null && _settings.IsRegisteredFor(_settings.Server, _settings.Name);
            }
        }
    }

    /// <summary>The league as last fetched, if it was.</summary>
    public LeagueStanding? Standing
    {
        get
        {
            lock (_gate)
            {
                return _standing;
            }
        }
    }

    /// <summary>Sets the server and the name (trimmed); saved at once. A change of either registers anew when leagues are on.</summary>
    public void Configure(string server, string name)
    {
        lock (_gate)
        {
            _settings.Server = server.Trim();
            _settings.Name = name.Trim();
            SaveSettings();
        }

        Wake();
    }

    /// <summary>Turns leagues on or off; on, the sender registers the player if needed and starts sending.</summary>
    public void SetEnabled(bool on)
    {
        lock (_gate)
        {
            _settings.Enabled = on;
            SaveSettings();
        }

        Status.SetState(on ? "Connecting…" : "Off");
        if (!on)
        {
            Status.ClearProblem();
        }

        Wake();
    }

    /// <summary>
    /// Queues a finished attempt's replay when leagues are on: the outbox file has it when this returns (a kill
    /// loses nothing); the sender forces it to the disk off the frame.
    /// </summary>
    public bool Enqueue(string replayText, int level, bool won)
    {
        if (!Enabled || !Outbox.Add(replayText, level, won))
        {
            return false;
        }

        Wake();
        return true;
    }

    /// <summary>Asks the sender to fetch the league (the League button); <see cref="Standing"/> has it once it came.</summary>
    public void RequestStanding()
    {
        lock (_gate)
        {
            _standingWanted = true;
        }

        Wake();
    }

    /// <summary>
    /// Asks the sender to fetch the player's rank on a day's board (the daily entry, as it opens); <see cref="DailyRankOn"/>
    /// has it once it came. Nothing is asked while leagues are off.
    /// </summary>
    public void RequestDailyRank(DateOnly day)
    {
        if (!Enabled)
        {
            return;
        }

        lock (_gate)
        {
            _dailyWanted = day;
        }

        Wake();
    }

    /// <summary>The rank on that day's board as last fetched, if it was and leagues are on.</summary>
    public DailyRank? DailyRankOn(DateOnly day)
    {
        lock (_gate)
        {
            return _settings.Enabled && _dailyRank is { } rank && rank.Day == day ? rank : null;
        }
    }

    /// <summary>
    /// Asks the server to delete the player and everything about them, and turns leagues off. The attempts still
    /// waiting are dropped with them; the sender keeps trying until the server has answered.
    /// </summary>
    public void RequestDeletion()
    {
        lock (_gate)
        {
            _settings.DeletionPending = true;
            _settings.Enabled = false;
            SaveSettings();
        }

        Status.SetState("Deleting this player's league data…");
        Wake();
    }

    /// <summary>True while a deletion asked for has not reached the server yet.</summary>
    public bool DeletionPending
    {
        get
        {
            lock (_gate)
            {
                return _settings.DeletionPending;
            }
        }
    }

    /// <summary>The next climb to show, when a verified win raised the player's rank.</summary>
    public bool TryTakeClimb(out LeagueClimb climb) => _climbs.TryDequeue(out climb!);

    /// <summary>
    /// Starts the sender on a thread of its own (not the shared pool, which a busy host may keep full: the sender
    /// must still get its moment at a headless run's end).
    /// </summary>
    public void Start()
    {
        if (_loop is not null)
        {
            return;
        }

        _stop = new CancellationTokenSource();
        var token = _stop.Token;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                Run(token);
            }
            finally
            {
                done.SetResult();
            }
        })
        {
            IsBackground = true,
            Name = "League sender",
        };
        _loop = done.Task;
        thread.Start();
    }

    /// <summary>
    /// Gives the sender up to <paramref name="within"/> to post what is queued (a headless run at its end), waiting
    /// no longer than that whatever the server does; what is left goes at the next start. True when nothing is left.
    /// </summary>
    public bool Drain(TimeSpan within)
    {
        _draining = true;
        Wake();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            if (!Enabled || Outbox.QueuedCount == 0 || _loop is null || _loop.IsCompleted)
            {
                break;
            }

            Thread.Sleep(20);
        }

        return Outbox.QueuedCount == 0;
    }

    /// <summary>Stops the sender; a call under way is cancelled and its attempt stays queued.</summary>
    public void Dispose()
    {
        _stop?.Cancel();
        try
        {
            _loop?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // The loop ends by cancellation.
        }

        _stop?.Dispose();
    }

    private void Wake()
    {
        if (_wake.CurrentCount == 0)
        {
            _wake.Release();
        }
    }

    private void Run(CancellationToken cancellationToken)
    {
        while (!cancellationToken.IsCancellationRequested)
        {
            TimeSpan? wait;
            try
            {
                wait = StepAsync(cancellationToken).GetAwaiter().GetResult();
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Whatever went wrong, play goes on; the sender tries again later.
                Status.Problem("The league sender stumbled: " + LeagueApi.Clean(ex.Message, 160));
                wait = TimeSpan.FromSeconds(30);
            }

            if (wait == TimeSpan.Zero)
            {
                continue;
            }

            if (_draining && wait is { } w && w > TimeSpan.FromMilliseconds(200))
            {
                wait = TimeSpan.FromMilliseconds(200);
            }

            try
            {
                _wake.Wait(wait ?? Timeout.InfiniteTimeSpan, cancellationToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private void SaveSettings()
    {
        if (_folder is not null)
        {
            _settings.Save(_folder);
        }
    }
}
