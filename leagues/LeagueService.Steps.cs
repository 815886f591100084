/*
 * Talks to the league server in small steps that a sender loop calls again and again. StepAsync
 * picks one job in a fixed order: pending deletion, registration, oldest queued replay, wanted
 * league, wanted daily rank, then polling for verdicts. The return value drives the loop: zero
 * runs the next step at once, a time sleeps, null sleeps until woken. Settings, token and request
 * flags are shared with the frame's thread under _gate, which is never held across a network call.
 * The failure count has no lock, so steps must run one at a time.
 */
using System.Globalization;

namespace MatchStack.Leagues;

/// <summary>The sender's work, one step at a time: register, post the oldest queued attempt, ask about a posted one, fetch the league.</summary>
public sealed partial class LeagueService
{
    /// <summary>The longest wait between tries while the server cannot be reached.</summary>
    public static readonly TimeSpan MaxBackOff = TimeSpan.FromMinutes(5);

    /// <summary>
    /// The wait between posting an attempt and first asking for its verdict, and the base that
    /// PollAsync doubles from.
    /// </summary>
    private static readonly TimeSpan FirstPoll = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan MaxPoll = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Does one piece of the sender's work and says when to come back: zero for at once, a time to wait, or null
    /// for when woken (nothing to do).
    /// </summary>
    public async Task<TimeSpan?> StepAsync(CancellationToken cancellationToken = default)
    {
        // Comes before every early return, so entries added by the frame reach the disk even when
        // leagues are off or the server is unreachable.
        Outbox.SyncToDisk();
        string serverText, name;
        bool enabled;
        // Taken together under the lock, so the whole step works with one matching set even if
        // Configure runs on another thread meanwhile.
        lock (_gate)
        {
            (serverText, name, enabled) = (_settings.Server, _settings.Name, _settings.Enabled);
        }

        if (DeletionPending)
        {
            return await DeleteAsync(serverText, cancellationToken).ConfigureAwait(false);
        }

        if (!enabled)
        {
            Status.SetState("Off");
            return null;
        }

        // An address that does not parse cannot be cured by waiting, so the step returns null and
        // sleeps until Configure or another request wakes it. Queued attempts stay in the outbox.
        if (!LeagueApi.TryParseServer(serverText, out var server, out var serverProblem))
        {
            Status.SetState("Not connected");
            Status.Problem(serverProblem);
            return null;
        }

        if (LeagueSettings.NameProblem(name) is { } nameProblem)
        {
            Status.SetState("Not connected");
            Status.Problem(nameProblem);
            return null;
        }

        var api = new LeagueApi(_network, server);
        if (!IsRegistered)
        {
            // The text as typed is passed on, not the parsed address, because registration is
            // later matched against the text in the settings.
            return await RegisterAsync(api, serverText, name, cancellationToken).ConfigureAwait(false);
        }

        // Not null here: IsRegistered has just seen a token, and after construction only the
        // sender's own steps assign the field.
        var token = _token!;
        if (Outbox.NextQueued() is { } next)
        {
            return await SubmitAsync(api, token, next, cancellationToken).ConfigureAwait(false);
        }

        // The flag is cleared before the call goes out, so a request made while the call is under
        // way sets it again and leads to another fetch. A failed call puts it back.
        bool wanted;
        lock (_gate)
        {
            wanted = _standingWanted;
            _standingWanted = false;
        }

        if (wanted)
        {
            var answer = await api.StandingAsync(token, cancellationToken).ConfigureAwait(false);
            if (!answer.IsDone)
            {
                lock (_gate)
                {
                    _standingWanted = true;
                }

                return Failed(answer.Outcome, answer.Reason);
            }

            Succeeded(name);
            Remember(answer.Value!);
            return TimeSpan.Zero;
        }

        // Taken and cleared before the call, like the league flag, so a day asked for meanwhile is
        // kept.
        DateOnly? day;
        lock (_gate)
        {
            day = _dailyWanted;
            _dailyWanted = null;
        }

        if (day is { } date)
        {
            var rank = await api.DailyRankAsync(date, token, cancellationToken).ConfigureAwait(false);
            switch (rank.Outcome)
            {
                case LeagueOutcome.Refused:
                    // A day the server has not reached yet, or a server without daily boards: nothing to show.
                    return TimeSpan.Zero;
                case LeagueOutcome.Unauthorized:
                    ForgetRegistration();
                    Status.Problem("The server did not know this player's token; registering again");
                    return TimeSpan.Zero;
                case not LeagueOutcome.Done:
                    // Unreachable now: asked again after the back-off.
                    lock (_gate)
                    {
                        // Only fills an empty slot: if the player opened another day during the
                        // call, that newer day wins and this one is dropped.
                        _dailyWanted ??= date;
                    }

                    return Failed(rank.Outcome, rank.Reason);
            }

            Succeeded(name);
            lock (_gate)
            {
                _dailyRank = rank.Value;
            }

            return TimeSpan.Zero;
        }

        // Reached only when nothing is queued or wanted, so verdicts are asked for after all other
        // work.
        return await PollAsync(api, token, name, cancellationToken).ConfigureAwait(false);
    }

    // Runs whether leagues are on or off: the player asked for it.
    private async Task<TimeSpan?> DeleteAsync(string serverText, CancellationToken cancellationToken)
    {
        string? token;
        string registeredServer;
        lock (_gate)
        {
            (token, registeredServer) = (_token, _settings.RegisteredServer);
        }

        // The token belongs to the server that issued it, so that address is preferred over the
        // one now in the settings, which may have been edited since. With no token or no usable
        // address, only the local clearing below takes place.
        if (token is not null && LeagueApi.TryParseServer(registeredServer.Length > 0 ? registeredServer : serverText, out var server, out _))
        {
            var answer = await new LeagueApi(_network, server).DeleteMeAsync(token, cancellationToken).ConfigureAwait(false);
            // Only Retry keeps the deletion pending. Any other answer, a refusal included, goes on
            // to clear the local data.
            if (answer.Outcome == LeagueOutcome.Retry)
            {
                var wait = Failed(answer.Outcome, answer.Reason);
                // Must follow Failed, which sets its own waiting text and would otherwise hide
                // that a deletion is under way.
                Status.SetState("Deleting this player's league data…");
                return wait;
            }
        }

        ForgetRegistration();
        foreach (var entry in Outbox.Snapshot())
        {
            Outbox.Remove(entry.Key);
        }

        lock (_gate)
        {
            // Cleared only after the token and the outbox entries are gone. If the game stops in
            // between, the saved flag is still set and the next start takes up the deletion again.
            _settings.DeletionPending = false;
            _standing = null;
            _settings.Week = string.Empty;
            _settings.LastRank = 0;
            SaveSettings();
        }

        _failures = 0;
        Status.ClearProblem();
        Status.SetState("This player's league data is deleted");
        return null;
    }

    private async Task<TimeSpan?> RegisterAsync(LeagueApi api, string server, string name, CancellationToken cancellationToken)
    {
        lock (_gate)
        {
            // A refused pair of server and name is not sent again; the sender sleeps with the
            // refusal still in the status. Changing either one makes the pair differ and allows a
            // new try. The pair lives in memory only, so a restart asks once more.
            if (_nameRefused == (server, name))
            {
                return null;
            }
        }

        Status.SetState("Registering…");
        var answer = await api.RegisterAsync(name, cancellationToken).ConfigureAwait(false);
        if (answer.Outcome == LeagueOutcome.Refused)
        {
            lock (_gate)
            {
                _nameRefused = (server, name);
            }

            Status.SetState("Not registered");
            Status.Problem(answer.Reason);
            return null;
        }

        if (!answer.IsDone)
        {
            return Failed(LeagueOutcome.Retry, answer.Reason);
        }

        var player = answer.Value!;
        lock (_gate)
        {
            // The settings may have changed while the call was out; this registration is for what was sent.
            if (_settings.Server != server || _settings.Name != name)
            {
                // The answer is dropped without storing the token, and the next step starts over
                // with the settings as they are now.
                return TimeSpan.Zero;
            }

            _token = player.Token;
            _settings.PlayerId = player.Id;
            _settings.RegisteredServer = server;
            _settings.RegisteredName = name;
            // The week and rank belonged to the former registration. With them cleared, the new
            // player's first league is treated as a first look.
            _settings.Week = string.Empty;
            _settings.LastRank = 0;
            _standing = null;
            if (_folder is not null)
            {
                LeagueTokenFile.Write(_folder, player.Token);
            }

            SaveSettings();
        }

        Succeeded(name);
        return TimeSpan.Zero;
    }

    private async Task<TimeSpan?> SubmitAsync(LeagueApi api, string token, OutboxEntry entry, CancellationToken cancellationToken)
    {
        Status.SetState(Sending());
        var answer = await api.SubmitAsync(entry.Replay, token, cancellationToken).ConfigureAwait(false);
        switch (answer.Outcome)
        {
            case LeagueOutcome.Done:
                // Marked before Succeeded runs, because that picks its status text from the number
                // still queued.
                Outbox.MarkSent(entry.Key, answer.Value!);
                lock (_gate)
                {
                    _polls[entry.Key] = (_time.GetUtcNow() + FirstPoll, 0);
                }

                Succeeded(Name);
                return TimeSpan.Zero;
            case LeagueOutcome.Refused:
                // Refused for good (already there, another version, out of order, too large): sending it again
                // would be refused again. A replay the server has seen before is the usual one, after a kill
                // between posting and marking; the server counted it once.
                Outbox.Remove(entry.Key);
                // Silent only for status 409 with "already" or "duplicate" in the reason, in any
                // letter case. A 409 that says "out of order" is still shown to the player.
                if (answer.Status != 409 || !(answer.Reason.Contains("already", StringComparison.OrdinalIgnoreCase) || answer.Reason.Contains("duplicate", StringComparison.OrdinalIgnoreCase)))
                {
                    Status.Problem(string.Create(CultureInfo.InvariantCulture, $"Level {entry.Level} was not taken: {answer.Reason}"));
                }

                return TimeSpan.Zero;
            // The entry is not removed, so it is posted again under the new token after
            // registering.
            case LeagueOutcome.Unauthorized:
                ForgetRegistration();
                Status.Problem("The server did not know this player's token; registering again");
                return TimeSpan.Zero;
            // The entry stays queued and is the next one tried after the back-off.
            default:
                return Failed(answer.Outcome, answer.Reason);
        }
    }

    private async Task<TimeSpan?> PollAsync(LeagueApi api, string token, string name, CancellationToken cancellationToken)
    {
        var now = _time.GetUtcNow();
        OutboxEntry? due = null;
        DateTimeOffset? soonest = null;
        int polls = 0;
        lock (_gate)
        {
            foreach (var entry in Outbox.AwaitingVerdict())
            {
                // Poll times are kept in memory only, so an attempt posted before a restart has
                // none and counts as due now with no polls made.
                var (at, count) = _polls.TryGetValue(entry.Key, out var p) ? p : (now, 0);
                if (at <= now && due is null)
                {
                    (due, polls) = (entry, count);
                }
                else if (soonest is null || at < soonest)
                {
                    soonest = at;
                }
            }
        }

        if (due is null)
        {
            Status.SetState(Connected(name));
            // With nothing due, every stored time lies after now, so the wait is above zero. Null
            // means no attempt awaits a verdict.
            return soonest is { } s ? s - now : null;
        }

        var answer = await api.AttemptAsync(due.AttemptId!, token, cancellationToken).ConfigureAwait(false);
        if (answer.Outcome == LeagueOutcome.Unauthorized)
        {
            ForgetRegistration();
            Status.Problem("The server did not know this player's token; registering again");
            return TimeSpan.Zero;
        }

        if (answer.Outcome == LeagueOutcome.Refused)
        {
            // The server no longer knows the attempt: nothing more will come of asking.
            Outbox.Remove(due.Key);
            Status.Problem(string.Create(CultureInfo.InvariantCulture, $"Level {due.Level} could not be followed: {answer.Reason}"));
            return TimeSpan.Zero;
        }

        if (!answer.IsDone)
        {
            return Failed(answer.Outcome, answer.Reason);
        }

        Succeeded(name);
        var status = answer.Value!;
        if (!status.IsSettled)
        {
            // The wait doubles with each unsettled answer: 4, 8, 16 and 32 seconds for polls 0 to
            // 3, then 64 cut to the one-minute limit. Capping the shift at 10 keeps the tick count
            // from overflowing on a long-running attempt.
            var wait = TimeSpan.FromTicks(Math.Min(MaxPoll.Ticks, FirstPoll.Ticks << Math.Min(polls + 1, 10)));
            lock (_gate)
            {
                _polls[due.Key] = (now + wait, polls + 1);
            }

            // Zero rather than the wait, so that other due or newly queued work gets its turn; a
            // later pass works out how long to sleep.
            return TimeSpan.Zero;
        }

        Outbox.Remove(due.Key);
        lock (_gate)
        {
            _polls.Remove(due.Key);

            // A verdict may move the day's rank the player is looking at: it is fetched again.
            if (_dailyRank is { } shown)
            {
                _dailyWanted ??= shown.Day;
            }
        }

        if (status.Status == LeagueAttemptStatus.Rejected)
        {
            // Has to come after Succeeded above, which clears any problem shown.
            Status.Problem(string.Create(CultureInfo.InvariantCulture, $"Level {due.Level} was not counted: {(status.Reason.Length > 0 ? status.Reason : "the server rejected it")}"));
            return TimeSpan.Zero;
        }

        // Only a counted win fetches the league; a loss ends here.
        if (due.Won)
        {
            var standing = await api.StandingAsync(token, cancellationToken).ConfigureAwait(false);
            if (standing.IsDone)
            {
                Remember(standing.Value!);
            }
            else
            {
                // The climb is still to be told: the league is asked for again once the server answers.
                lock (_gate)
                {
                    // The entry has already left the outbox, so this flag is what still brings the
                    // climb to the player.
                    _standingWanted = true;
                }

                return Failed(standing.Outcome, standing.Reason);
            }
        }

        return TimeSpan.Zero;
    }

    // Keeps the league and tells whether the player climbed since the last one seen this week. A first look at a
    // week's league counts as coming from below its last row.
    private void Remember(LeagueStanding standing)
    {
        LeagueClimb? climb = null;
        lock (_gate)
        {
            // Last rank 7 and now 4 in the same week gives a climb from 7 to 4. On a first look at
            // 20 players with rank 5, before is 21.
            var before = _settings.Week == standing.Week && _settings.LastRank > 0 ? _settings.LastRank : standing.Players.Count + 1;
            if (standing.MyRank > 0 && standing.MyRank < before)
            {
                // The start is held to the rows listed: with a last rank of 25, 20 players now and
                // rank 5, the climb starts at 20, not 25.
                climb = new LeagueClimb(standing, Math.Min(before, Math.Max(standing.Players.Count, standing.MyRank)), standing.MyRank);
            }

            _standing = standing;
            // Rank 0 or below leaves the saved week and rank alone. A fall is saved too, so going
            // from 4 to 7 and back to 5 counts as a climb from 7.
            if (standing.MyRank > 0)
            {
                _settings.Week = standing.Week;
                _settings.LastRank = standing.MyRank;
                SaveSettings();
            }
        }

        if (climb is not null)
        {
            // Queued after the league is stored, so whoever takes the climb finds Standing already
            // updated.
            _climbs.Enqueue(climb);
        }
    }

    /// <summary>
    /// Dropping the token makes IsRegistered false, which sends the next step with leagues on to
    /// RegisterAsync. The outbox is left as it is.
    /// </summary>
    private void ForgetRegistration()
    {
        lock (_gate)
        {
            _token = null;
            _settings.PlayerId = string.Empty;
            SaveSettings();
            if (_folder is not null)
            {
                LeagueTokenFile.Delete(_folder);
            }
        }
    }

    private TimeSpan Failed(LeagueOutcome outcome, string reason)
    {
        Status.SetState("Waiting for the server");
        Status.Problem(reason);
        _failures++;
        // Doubles per failure in a row: 2 seconds, 4, 8, up to 256 at the eighth, then 300 from
        // the ninth on.
        var seconds = Math.Min(MaxBackOff.TotalSeconds, Math.Pow(2, Math.Min(_failures, 16)));
        // While draining, tries come every 200 milliseconds, since Drain gives the sender only a
        // limited time.
        return _draining ? TimeSpan.FromMilliseconds(200) : TimeSpan.FromSeconds(seconds);
    }

    private void Succeeded(string name)
    {
        // The next failure starts again from the shortest back-off.
        _failures = 0;
        Status.ClearProblem();
        Status.SetState(Outbox.QueuedCount > 0 ? Sending() : Connected(name));
    }

    private string Sending() => string.Create(CultureInfo.InvariantCulture, $"Sending {Outbox.QueuedCount} attempt{(Outbox.QueuedCount == 1 ? string.Empty : "s")}");

    private static string Connected(string name) => "Playing as " + name;
}
