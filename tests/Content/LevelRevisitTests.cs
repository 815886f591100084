/*
 * Drives the level map on a headless host and checks what a won, a current and a locked level do
 * when pressed. Selection prepares stored progress and opens the map, PressNode taps a level's
 * node, and Win ends the running level without playing its cards. Host and test share one
 * key-value store, so Counters can read there what a win has saved. A replay may raise the best
 * stars but must not move the counters, while a win of the current level must. One test needs no
 * host and compares two ways of finding a level by its number.
 */
using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Storage;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Screens;

namespace MatchStack.Tests.Content;

/// <summary>A won level chosen again on the level map, over the shipped content.</summary>
public sealed class LevelRevisitTests
{
    /// <summary>
    /// Selection stores this as 8 regular levels and 1 bonus level, so level 10, Won + 1, is the
    /// current one and level 3 is a won one.
    /// </summary>
    private const int Won = 9;

    /// <summary>
    /// The counters are in the store before the host is built on it, and the stars are recorded
    /// before the map's scene loads, so the map opens on this progress. A bestOfLevel3 of 0 records
    /// nothing and leaves level 3 without stars. The caller disposes the host.
    /// </summary>
    private static (HeadlessHost Host, MemoryKeyValueStore Store) Selection(int bestOfLevel3)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(GameData.LevelsFinishedKey, Won - 1);
        store.SetInt(GameData.BonusLevelsFinishedKey, 1);
        var host = new HeadlessHost(store);
        Assert.Empty(GameContent.Install(host.Runtime));
        host.Runtime.LoadSceneNow(GameContent.StartScene);
        if (bestOfLevel3 > 0)
        {
            StatisticsRecorder.Of(host.Runtime)!.Statistics.RecordStars(3, bestOfLevel3);
        }

        host.Runtime.LoadSceneNow(GameScenes.LevelSelection);
        host.Step(3);
        return (host, store);
    }

    /// <summary>
    /// ScrollBy takes a distance, so what is already scrolled is taken off: level 3, with 10
    /// current and nothing scrolled, gives -7. The tap position is worked out only after the 60
    /// steps, because scrolling moves the node.
    /// </summary>
    private static void PressNode(HeadlessHost host, int level)
    {
        var map = host.Runtime.FindAll<LevelMap>().Single();
        map.ScrollBy(level - map.Current - map.ScrolledLevels);
        host.Step(60);
        var face = (RectTransform)map.road.Transform.Find("Level" + level)!.Find("Face")!;
        host.Runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf(face));
        host.Step(2);
    }

    /// <summary>
    /// A key that was never stored reads as 0, as the no-deck counter does after Selection.
    /// </summary>
    private static (int, int, int) Counters(IKeyValueStore store) =>
        (store.GetInt(GameData.LevelsFinishedKey, 0), store.GetInt(GameData.BonusLevelsFinishedKey, 0), store.GetInt(GameData.NoDeckLevelsFinishedKey, 0));

    /// <summary>
    /// Starts the win coroutine directly and gives it 240 steps to bring up the end screen. Single
    /// fails the test if there is none, or more than one.
    /// </summary>
    private static EndCanvas Win(HeadlessHost host)
    {
        var manager = host.Runtime.FindAll<GameManager>().Single();
        manager.StartCoroutine(manager.Co_GameWon());
        host.Step(240);
        return host.Runtime.FindAll<EndCanvas>().Single();
    }

    [Theory]
    [InlineData(0)] // never starred: the replay's stars become the best
    [InlineData(3)] // already three: a poorer replay keeps them
    public void A_won_level_played_again_leaves_the_counters_alone_and_raises_its_best_stars_only(int bestBefore)
    {
        var (host, store) = Selection(bestBefore);
        using var _ = host;
        var before = Counters(store);

        PressNode(host, 3);

        Assert.Equal(GameScenes.Level, host.Runtime.ActiveScene.Name);
        var manager = host.Runtime.FindAll<GameManager>().Single();
        Assert.True(manager.IsRevisit);
        Assert.Equal(3, manager.Level.LevelAsInt);
        // Level 3 is the level chosen with counters 2, 0 and 0, so the replay must carry that id.
        Assert.Equal(Shipped.Levels.Choose(2, 0, 0)!.Id, manager.Level.Id);

        var end = Win(host);

        Assert.Equal(before, Counters(store));
        // The stars earned are read from the end screen: with 0 before they become the best, with
        // 3 before the best stays 3.
        var best = Math.Max(bestBefore, end.EarnedStars);
        Assert.Equal(best, StatisticsRecorder.StatisticsOf(host.Runtime).Stars.GetValueOrDefault(3));
        Assert.Equal(end.revisitWinText, end.messageTextMesh.Text);
        Assert.Equal(EndCanvas.RevisitNote(best, Won + 1), end.bonusCaptionTextMesh!.Text);

        // Next goes on with the level the counters give, no longer the replay.
        end.NextLevelPressed();
        host.Step(3);
        var next = host.Runtime.FindAll<GameManager>().Single();
        Assert.False(next.IsRevisit);
        Assert.Equal(Won + 1, next.Level.LevelAsInt);
    }

    [Fact]
    public void The_current_level_played_from_its_node_is_no_replay_and_a_win_counts()
    {
        var (host, store) = Selection(0);
        using var _ = host;

        PressNode(host, Won + 1);
        var manager = host.Runtime.FindAll<GameManager>().Single();
        Assert.False(manager.IsRevisit);
        Assert.Equal(Won + 1, manager.Level.LevelAsInt);

        var end = Win(host);

        Assert.Equal(end.winText, end.messageTextMesh.Text);
        // LevelNumber gives the level to play next: 10 for the counters 8, 1 and 0, and 11 after
        // this win, so one less is the level just won.
        Assert.Equal(Won + 1, GameData.LevelNumber(Counters(store).Item1, Counters(store).Item2, Counters(store).Item3) - 1);
    }

    [Fact]
    public void Coming_levels_are_locked_and_say_after_which_level_they_open()
    {
        var (host, _) = Selection(0);
        using var __ = host;
        var map = host.Runtime.FindAll<LevelMap>().Single();
        // With level 10 current, level 11 must read "Opens after level 10" and carry a lock. Up to
        // the current level the node has no "Opens" child, so the text is null.
        for (var level = map.FirstShown; level <= map.LastShown; level++)
        {
            var node = map.road.Transform.Find("Level" + level)!;
            var opens = node.Find("Opens")?.GameObject.GetComponent<TextLabel>()?.Text;
            Assert.Equal(level > map.Current ? "Opens after level " + (level - 1) : null, opens);
            Assert.Equal(level > map.Current, node.Find("Lock") is not null);
        }

        // A press on a locked level plays nothing.
        PressNode(host, map.Current + 1);
        Assert.Equal(GameScenes.LevelSelection, host.Runtime.ActiveScene.Name);
    }

    [Fact]
    public void The_level_a_number_plays_is_the_one_the_choice_made_on_the_way_there()
    {
        var levels = Shipped.Levels;
        int f = 0, b = 0, n = 0;
        // Walks up from level 1 with all counters at 0 and raises the counter of the type just
        // chosen, as wins would. LevelAt gets only the number and must name the same level.
        // Numbers start at 1, so 0 gives null.
        for (var level = 1; level <= 300; level++)
        {
            var chosen = levels.Choose(f, b, n)!;
            var again = levels.LevelAt(level)!;
            Assert.Equal((chosen.Id, chosen.Type, chosen.LevelAsInt), (again.Id, again.Type, again.LevelAsInt));
            switch (chosen.Type)
            {
                case LevelInfo.LevelType.Bonus: b++; break;
                case LevelInfo.LevelType.NoDeck: n++; break;
                default: f++; break;
            }
        }

        Assert.Null(levels.LevelAt(0));
    }

    [Fact]
    public void The_map_opens_the_settings_panel_and_escape_closes_it_without_leaving_the_map()
    {
        var (host, _) = Selection(0);
        using var __ = host;
        var button = (RectTransform)host.Runtime.FindAll<LevelSelectionScreen>().Single().Transform.Find("SettingsButton")!;
        host.Runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf(button));
        host.Step(2);
        Assert.Single(host.Runtime.FindAll<MatchStack.Presentation.SettingsPanel>(), p => !p.IsDestroyed);

        // Escape is down for one step only. If that press closed the panel and also left the map,
        // the scene check at the end would fail.
        host.SetKey(MatchStack.Engine.InputDevices.Key.Escape, true);
        host.Step();
        host.SetKey(MatchStack.Engine.InputDevices.Key.Escape, false);
        host.Step(3);

        Assert.DoesNotContain(host.Runtime.FindAll<MatchStack.Presentation.SettingsPanel>(), p => !p.IsDestroyed);
        Assert.Equal(GameScenes.LevelSelection, host.Runtime.ActiveScene.Name);
    }
}
