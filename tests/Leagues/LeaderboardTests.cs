using MatchStack.Automation;
using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Leagues;

namespace MatchStack.Tests.Leagues;

/// <summary>The Leaderboard of the installed game on the virtual clock: the climb, its sounds, the rumble and the skip.</summary>
public sealed class LeaderboardTests
{
    private sealed class Screen : IDisposable
    {
        private readonly Action<string, float> _sound;
        private readonly Action<HapticPreset> _haptic;

        public Screen(int fromRank, LeagueStanding? standing = null, int? threshold = null, bool reducedMotion = false)
        {
            Host = new HeadlessHost();
            Host.Runtime.Store.SetInt(GameData.ReduceMotionKey, reducedMotion ? 1 : 0);
            Assert.Empty(GameContent.Install(Host.Runtime));
            Host.Runtime.LoadSceneNow(GameContent.StartScene);
            Assert.True(Host.StepUntil(() => Host.Runtime.ActiveScene.Name == GameScenes.Level, 30));
            Host.Step(10);
            _sound = (slot, _) =>
            {
                if (slot.StartsWith("leaderboard", StringComparison.Ordinal))
                {
                    Sounds.Add(slot);
                }
            };
            _haptic = preset => Haptics.Add(preset);
            GameSignals.Of(Host.Runtime).SoundPlayed += _sound;
            Host.Runtime.Haptics.Played += _haptic;

            var template = Host.Runtime.FindAll<LeagueWatcher>().Single().leaderboardPrefab!;
            Standing = standing ?? ScreenGallery.SampleLeague();
            Board = LeagueWatcher.Open(template, Standing, fromRank, Standing.MyRank, ScreenGallery.SampleLeaguePlayer)!;
            if (threshold is { } t)
            {
                Board.hapticRankThreshold = t;
            }
        }

        public HeadlessHost Host { get; }

        public Leaderboard Board { get; }

        public LeagueStanding Standing { get; }

        public List<string> Sounds { get; } = new();

        public List<HapticPreset> Haptics { get; } = new();

        /// <summary>Runs frames until the screen has been up for <paramref name="seconds"/> of real time.</summary>
        public void RunTo(double seconds) => Host.StepUntil(() => Board.Elapsed >= seconds, 60 * 30);

        public void Dispose()
        {
            GameSignals.Of(Host.Runtime).SoundPlayed -= _sound;
            Host.Runtime.Haptics.Played -= _haptic;
            Host.Dispose();
        }
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(5, 1)]
    [InlineData(2, 0)]
    [InlineData(0, 0)]
    public void The_slot_climbs_while_the_roll_plays_the_end_sound_lands_it_and_the_pad_rumbles_at_or_above_the_threshold(int threshold, int rumbles)
    {
        // From ninth to third: the threshold decides the rumble (third is at or above 3 and 5, below 2; 0 never rumbles).
        using var screen = new Screen(fromRank: 9, threshold: threshold);
        var timeline = screen.Board.Timeline;
        Assert.True(timeline.Climbs);

        screen.RunTo(LeaderboardTimeline.Delay * 0.5);
        Assert.Empty(screen.Sounds);
        Assert.Equal(9, screen.Board.mySlot.RankShown);
        Assert.Equal(0f, screen.Host.Runtime.TimeView.TimeScale);

        screen.RunTo(LeaderboardTimeline.Delay + (timeline.Duration / 2));
        Assert.Equal([Leaderboard.RollSlot], screen.Sounds);
        Assert.True(screen.Board.rollSource.IsPlaying);
        Assert.True(screen.Board.rollSource.Loop);
        Assert.InRange(screen.Board.mySlot.RankShown, 4, 8);
        Assert.Empty(screen.Haptics);
        Assert.True(screen.Board.skipButton.ActiveSelf);

        screen.RunTo(timeline.LandsAt + 1);
        Assert.Equal([Leaderboard.RollSlot, Leaderboard.EndSlot], screen.Sounds);
        Assert.Equal(Enumerable.Repeat(HapticPreset.Success, rumbles), screen.Haptics);
        Assert.Equal(3, screen.Board.mySlot.RankShown);
        Assert.True(screen.Board.okayButton.ActiveSelf);
        Assert.False(screen.Board.skipButton.ActiveSelf);
        Assert.False(screen.Board.rollSource.IsPlaying);
    }

    [Fact]
    public void With_motion_reduced_the_climb_is_not_shown_it_lands_on_the_first_frame()
    {
        using var screen = new Screen(fromRank: 9, reducedMotion: true);
        screen.Host.Step();
        Assert.True(screen.Board.HasLanded);
        Assert.Equal(3, screen.Board.mySlot.RankShown);
        Assert.Equal([Leaderboard.EndSlot], screen.Sounds);
        Assert.True(screen.Board.okayButton.ActiveSelf);
    }

    [Fact]
    public void Others_keep_their_order_and_make_room_and_when_it_lands_the_slots_read_as_the_league()
    {
        using var screen = new Screen(fromRank: 9);
        var board = screen.Board;
        List<(string Name, int Rank, float Y)> Shown() =>
            board.slots.Append(board.mySlot).Where(s => s.GameObject.ActiveSelf && s.Row is not null && s.group.Alpha > 0.99f)
                .Select(s => (s.Row!.Name, s.RankShown, ((RectTransform)s.Transform).AnchoredPosition.Y)).OrderByDescending(s => s.Y).ToList();

        // At the start the player stands ninth, below everyone the climb passes, who still hold the rank above theirs.
        var start = Shown();
        var me = start.FindIndex(s => s.Name == ScreenGallery.SampleLeaguePlayer);
        Assert.Equal(9, start[me].Rank);
        Assert.Equal(("Tansy", 8), (start[me - 1].Name, start[me - 1].Rank));

        screen.RunTo(board.Timeline.LandsAt + 0.5);
        var end = Shown();
        var expected = screen.Standing.Players.Select(p => (p.Name, p.Rank)).ToList();
        var firstShown = expected.FindIndex(p => p.Name == end[0].Name);
        Assert.Equal(expected.Skip(firstShown).Take(end.Count), end.Select(s => (s.Name, s.Rank)));
        Assert.All(end.Zip(end.Skip(1)), p => Assert.Equal(board.rowHeight, p.First.Y - p.Second.Y, 0.01f));
    }

    public static TheoryData<string, double> Skips() => new()
    {
        { "skip button", 0.2 },
        { "skip button", 1.2 },
        { "escape", 1.2 },
        { "enter", 1.2 },
        { "pad B", 1.2 },
    };

    [Theory]
    [MemberData(nameof(Skips))]
    public void A_skip_lands_the_climb_at_once_with_one_end_sound_and_the_rumble_then_a_second_press_closes(string how, double at)
    {
        using var screen = new Screen(fromRank: 12);
        var board = screen.Board;
        screen.RunTo(at);
        var rolled = screen.Sounds.Count;
        Assert.Equal(at >= LeaderboardTimeline.Delay ? 1 : 0, rolled);

        Press(screen.Host, how, board);
        screen.Host.Step(3);
        Assert.True(board.HasLanded);
        Assert.Equal(3, board.mySlot.RankShown);
        Assert.Equal(Leaderboard.EndSlot, screen.Sounds[^1]);
        Assert.Equal(rolled + 1, screen.Sounds.Count);
        Assert.Single(screen.Haptics);

        // Nothing more plays as the clock runs past where the climb would have landed.
        screen.RunTo(board.Timeline.LandsAt + at + 1);
        Assert.Equal(rolled + 1, screen.Sounds.Count);

        // The same press again closes the screen and gives play back its time.
        Press(screen.Host, how == "skip button" ? "okay button" : how, board);
        screen.Host.Step(3);
        Assert.True(board.IsDestroyed || board.GameObject.IsDestroyPending);
        Assert.Equal(1f, screen.Host.Runtime.TimeView.TimeScale);
    }

    [Fact]
    public void Shown_from_the_League_button_without_a_climb_it_plays_nothing_and_takes_a_fresh_league_when_it_comes()
    {
        var standing = ScreenGallery.SampleLeague();
        using var screen = new Screen(fromRank: standing.MyRank, standing);
        var fresher = standing with { Players = standing.Players.Take(5).ToList() };
        screen.Board.LiveSource = () => fresher;
        screen.RunTo(3);

        Assert.Empty(screen.Sounds);
        Assert.Empty(screen.Haptics);
        Assert.True(screen.Board.HasLanded);
        Assert.Equal(5, screen.Board.slots.Append(screen.Board.mySlot).Count(s => s.GameObject.ActiveSelf));
    }

    [Fact]
    public void Without_a_league_it_says_so()
    {
        using var screen = new Screen(fromRank: 0, new LeagueStanding("w", [], 0, 0));
        screen.Host.Step(2);
        Assert.True(screen.Board.messageTextMesh.GameObject.ActiveSelf);
        Assert.DoesNotContain(screen.Board.slots, s => s.GameObject.ActiveSelf);
        Assert.False(screen.Board.mySlot.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_League_button_of_the_level_selection_shows_the_league_once_fetched_or_says_leagues_are_off()
    {
        using var host = new HeadlessHost();
        Assert.Empty(GameContent.Install(host.Runtime));
        host.Runtime.LoadSceneNow(GameScenes.LevelSelection);
        host.Step(5);
        Leaderboard Open()
        {
            host.Runtime.FindAll<Button>().Single(b => b.GameObject.Name == "LeagueButton").Click();
            host.Step(2);
            return host.Runtime.FindAll<Leaderboard>().Single(b => !b.IsDestroyed && !b.GameObject.IsDestroyPending);
        }

        var off = Open();
        Assert.Contains("Leagues are off", off.messageTextMesh.Text, StringComparison.Ordinal);
        off.ClosePressed();
        host.Step(2);

        using var folder = new TempFolder();
        var server = new FakeLeagueServer { League = name => ([new LeagueRow(1, "Marigold", 9, "gold"), new LeagueRow(2, name, 4, "silver")], 2) };
        var leagues = LeagueTestKit.Open(folder.Path, server);
        LeagueTestKit.RunUntilIdle(leagues);
        LeagueService.Attach(host.Runtime, leagues);

        var board = Open();
        Assert.False(board.mySlot.GameObject.ActiveSelf);
        LeagueTestKit.RunUntilIdle(leagues);
        host.Step(2);
        Assert.Equal(("Sunny Fox", 2), (board.mySlot.Row!.Name, board.mySlot.RankShown));
        Assert.False(board.messageTextMesh.GameObject.ActiveSelf);
    }

    private static void Press(HeadlessHost host, string how, Leaderboard board)
    {
        switch (how)
        {
            case "skip button":
                board.skipButton.GetComponent<Button>()!.Click();
                break;
            case "okay button":
                board.okayButton.GetComponent<Button>()!.Click();
                break;
            case "escape":
                host.PressKey(Key.Escape);
                break;
            case "enter":
                host.PressKey(Key.Enter);
                break;
            case "pad B":
                host.Runtime.Input.Pad.Connected = true;
                host.Runtime.Input.Pad.SetButton(PadButton.B, true);
                host.Step();
                host.Runtime.Input.Pad.SetButton(PadButton.B, false);
                break;
        }
    }
}
