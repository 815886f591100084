using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Screens;

namespace MatchStack.Leagues;

/// <summary>
/// Opens the Leaderboard when the sender reports a verified win that raised the player's rank, at a calm moment:
/// on the end screen of a won level or on the level selection screen, never over play or another panel.
/// </summary>
public sealed class LeagueWatcher : Component
{
    public ObjectTemplate? leaderboardPrefab;

    /// <summary>True where a climb may be shown at any moment (the level selection screen).</summary>
    public bool showsAnytime;

    private LeagueClimb? _waiting;

    protected override void Update()
    {
        if (LeagueService.Of(Engine) is not { } leagues || leaderboardPrefab is null)
        {
            return;
        }

        if (_waiting is null && leagues.TryTakeClimb(out var climb))
        {
            _waiting = climb;
        }

        if (_waiting is not { } next || !IsCalm())
        {
            return;
        }

        _waiting = null;
        Open(Engine, leaderboardPrefab, next.Standing, next.FromRank, next.ToRank, leagues.Name);
    }

    /// <summary>Opens the Leaderboard over whatever is up.</summary>
    public static Leaderboard? Open(EngineRuntime engine, ObjectTemplate template, LeagueStanding? standing, int fromRank, int toRank, string? myName)
    {
        var board = EngineObject.Instantiate(engine, template).GetComponent<Leaderboard>();
        board?.Initialize(standing, fromRank, toRank, myName);
        return board;
    }

    private bool IsCalm()
    {
        var runtime = Engine;
        if (runtime.FindAll<Leaderboard>().Any(b => !b.IsDestroyed) ||
            runtime.FindAll<LeaguesPanel>().Any(p => !p.IsDestroyed) ||
            runtime.FindAll<Presentation.SettingsPanel>().Any(p => !p.IsDestroyed) ||
            runtime.FindAll<Presentation.StatisticsPanel>().Any(p => !p.IsDestroyed))
        {
            return false;
        }

        return showsAnytime || runtime.FindAll<EndCanvas>().Any(e => !e.IsDestroyed && e.GameObject.ActiveInHierarchy && e.nextButton is { ActiveSelf: true });
    }
}
