using MatchStack.Server.Storage;
using Microsoft.Extensions.Options;

namespace MatchStack.Server.Verification;

/// <summary>
/// The loops that take queued attempts and verify them, as many as the settings ask for. With PostgreSQL every
/// server process runs its own and the database keeps them apart; with SQLite only the one process does.
/// </summary>
public sealed class VerificationWorker : BackgroundService
{
    private readonly LeagueStore _store;
    private readonly LeagueOptions _options;
    private readonly TimeProvider _time;
    private readonly ILogger<VerificationWorker> _log;
    private readonly ReplayVerifier _verifier;

    public VerificationWorker(LeagueStore store, IOptions<LeagueOptions> options, TimeProvider time, ILogger<VerificationWorker> log)
    {
        _store = store;
        _options = options.Value;
        _time = time;
        _log = log;
        _verifier = new ReplayVerifier(_options.MaxFrames, TimeSpan.FromSeconds(_options.MaxVerifySeconds));
    }

    protected override Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var loops = Enumerable.Range(0, Math.Max(0, _options.Verifiers)).Select(_ => Task.Run(() => LoopAsync(stoppingToken), stoppingToken));
        return Task.WhenAll(loops);
    }

    private async Task LoopAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            bool worked;
            try
            {
                worked = await _store.VerifyNextAsync(_verifier.Verify, () => _time.GetUtcNow().ToUnixTimeMilliseconds(), _options, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception ex) when (ex is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
            {
                // The database went away for a moment: what was in hand stays queued and is taken again.
                _log.LogWarning("Verification paused: {Message}", ex.Message);
                worked = false;
            }

            if (!worked)
            {
                try
                {
                    await Task.Delay(TimeSpan.FromSeconds(_options.PollSeconds), stop).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }
}
