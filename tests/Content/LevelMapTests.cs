/*
 * Checks the level map against the level chooser and the player's saved progress, then its
 * scrolling and its landscape layout. Selection stores a count of won levels, optionally records
 * statistics, and opens the selection scene; the tests then read the live LevelMap and its child
 * nodes by name. Scroll positions are counted in levels from the current one, positive ahead and
 * negative back. Input needs frames to be seen and more frames to settle before a position is
 * read.
 */
using System.Numerics;
using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Storage;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Tests.Content;

/// <summary>The road of levels on the selection screen.</summary>
public sealed class LevelMapTests
{
    /// <summary>
    /// The start scene is loaded first because the statistics are filled in through its recorder,
    /// and they must be in place before the selection scene builds the map. The caller disposes the
    /// host.
    /// </summary>
    private static (HeadlessHost Host, LevelMap Map) Selection(int won, Action<PlayerStatistics>? stats = null)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(GameData.LevelsFinishedKey, won);
        var host = new HeadlessHost(store);
        Assert.Empty(GameContent.Install(host.Runtime));
        host.Runtime.LoadSceneNow(GameContent.StartScene);
        stats?.Invoke(StatisticsRecorder.Of(host.Runtime)!.Statistics);
        host.Runtime.LoadSceneNow(GameScenes.LevelSelection);
        host.Step(3);
        return (host, host.Runtime.FindAll<LevelMap>().Single());
    }

    [Theory]
    [InlineData(0, 2, 0)] // counters that say the tutorial was never won: it is played, as level 1
    [InlineData(4, 1, 0)]
    [InlineData(9, 0, 0)]
    public void The_selection_screen_and_the_map_show_the_same_level_to_play(int normal, int bonus, int noDeck)
    {
        // Sets all three counters and goes straight to the selection scene, since Selection stores
        // just the normal count.
        var store = new MemoryKeyValueStore();
        store.SetInt(GameData.LevelsFinishedKey, normal);
        store.SetInt(GameData.BonusLevelsFinishedKey, bonus);
        store.SetInt(GameData.NoDeckLevelsFinishedKey, noDeck);
        using var host = new HeadlessHost(store);
        Assert.Empty(GameContent.Install(host.Runtime));
        host.Runtime.LoadSceneNow(GameScenes.LevelSelection);
        host.Step(3);

        var map = host.Runtime.FindAll<LevelMap>().Single();
        var screen = host.Runtime.FindAll<LevelSelectionScreen>().Single();
        Assert.Equal("Level " + map.Current, screen.levelTextMesh.Text);
        // Comparing with the chooser as well means that a label and a map agreeing on the wrong
        // number still fail. With 9, 0 and 0 they must show level 10.
        Assert.Equal(Shipped.Levels.Choose(normal, bonus, noDeck)!.LevelAsInt, map.Current);
    }

    /// <summary>
    /// Nodes are named by level number, such as Level10, under the road's transform.
    /// </summary>
    private static Transform Node(LevelMap map, int level) => map.road.Transform.Find("Level" + level)!;

    [Fact]
    public void The_road_shows_won_levels_with_their_stars_the_current_one_and_the_kinds_to_come()
    {
        var (host, map) = Selection(9, s =>
        {
            // Level 9 is also won but gets no record, so it must show three unlit stars beside the
            // two of level 3 and the three of level 8.
            s.RecordStars(3, 2);
            s.RecordStars(8, 3);
        });
        using var _ = host;
        var levels = Shipped.Levels;

        Assert.Equal(10, map.Current);
        Assert.Equal((1, 10 + LevelMap.Ahead), (map.FirstShown, map.LastShown));
        // A won level has three star nodes whether lit or not; the sprite's name tells which are
        // lit. A missing node throws here instead of counting as unlit.
        int Lit(int level) => Enumerable.Range(0, 3).Count(s => Node(map, level).Find("Star" + s)!.GameObject.GetComponent<Image>()!.Sprite!.Name == "icon_star");
        Assert.Equal((2, 3, 0), (Lit(3), Lit(8), Lit(9)));
        // The level to play has no star nodes yet and is marked by a scale animation instead.
        Assert.Null(Node(map, 10).Find("Star0"));
        Assert.NotNull(Node(map, 10).GetComponent<MatchStack.Presentation.UIScaleWave>());
        for (var level = 11; level <= map.LastShown; level++)
        {
            // The chain of null checks makes an untagged node give null, which is what a normal
            // level is expected to have.
            var tag = Node(map, level).Find("Tag")?.Find("Text")?.GameObject.GetComponent<TextLabel>()?.Text;
            var expected = levels.TypeOf(level) switch
            {
                LevelInfo.LevelType.Bonus => "Bonus",
                LevelInfo.LevelType.NoDeck => "Puzzle",
                _ => null,
            };
            Assert.Equal(expected, tag);
        }
    }

    [Fact]
    public void The_kind_on_the_road_is_the_kind_the_game_chooses_for_that_number()
    {
        var levels = Shipped.Levels;
        // Counts of normal, bonus and puzzle levels finished so far. Each pass adds one to the
        // count of the chosen kind, so they sum to level minus one: level 7 is asked for with 5, 1
        // and 0, is a puzzle, and level 8 is then asked for with 5, 1 and 1.
        int f = 0, b = 0, n = 0;
        for (var level = 1; level <= 300; level++)
        {
            var chosen = levels.Choose(f, b, n)!;
            Assert.Equal(level, chosen.LevelAsInt);
            Assert.Equal(chosen.Type, levels.TypeOf(level));
            switch (chosen.Type)
            {
                case LevelInfo.LevelType.Bonus: b++; break;
                case LevelInfo.LevelType.NoDeck: n++; break;
                default: f++; break;
            }
        }
    }

    [Fact]
    public void Wheel_keys_and_dragging_scroll_the_road_within_its_ends()
    {
        var (host, map) = Selection(20);
        using var _ = host;
        var input = host.Runtime.Input;
        // Gives the scroll a second's worth of frames at 60 per second to come to rest; positions
        // are compared to two decimals after it.
        void Settle() => host.Step(60);

        // One wheel unit is one level, so the road rests two levels ahead. The Down key below then
        // takes one off.
        input.AddScroll(2f);
        host.Step();
        Settle();
        Assert.Equal(2f, map.ScrolledLevels, 2);

        host.SetKey(Key.Down, true);
        host.Step();
        host.SetKey(Key.Down, false);
        Settle();
        Assert.Equal(1f, map.ScrolledLevels, 2);

        // Dragging the road up by three spacings shows three levels further back.
        var scale = host.Runtime.Screen.Width / 1080f;
        // The pointer starts on the middle of the road: centreY is in canvas units from the
        // screen's centre, and scale turns units of a 1080-wide canvas into pixels.
        var centre = new Vector2(host.Runtime.Screen.Width / 2f, (host.Runtime.Screen.Height / 2f) + (map.centreY * scale));
        input.SetPointer(centre, true);
        host.Step();
        // The press had a frame of its own, so this move counts as a drag from that point. Three
        // spacings upwards take three levels from 1, giving -2.
        input.SetPointer(centre + new Vector2(0f, 3f * LevelMap.Spacing * scale), true);
        host.Step();
        // Released where the drag ended, so letting go adds no further movement.
        input.SetPointer(centre + new Vector2(0f, 3f * LevelMap.Spacing * scale), false);
        Settle();
        Assert.Equal(-2f, map.ScrolledLevels, 2);

        host.SetKey(Key.PageUp, true);
        host.Step();
        host.SetKey(Key.PageUp, false);
        for (var i = 0; i < 5; i++)
        {
            // Five steps of ten levels on top of Page Up ask for more road than there is, so the
            // position must stop at Ahead.
            input.AddScroll(10f);
            host.Step();
        }

        Settle();
        Assert.Equal(LevelMap.Ahead, map.ScrolledLevels, 2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 1024)]
    public void On_a_landscape_screen_the_map_corners_keep_clear_of_each_other_the_title_and_the_road(int width, int height)
    {
        var (host, map) = Selection(12);
        using var _ = host;
        // The size changes after the screen has been built, so the corners have to be laid out
        // again for the new shape.
        host.Runtime.Screen.Width = width;
        host.Runtime.Screen.Height = height;
        host.Step(3);

        string[] names = ["HomeButton", "SettingsButton", "Coins", "Title", "RoadBand"];
        var screen = ScreenBox(map.Transform);
        var boxes = names.Select(name => (Name: name, Box: ScreenBox(map.Transform.Find(name)!))).ToList();
        foreach (var (name, box) in boxes)
        {
            // No tolerance here: touching the screen's edge passes, crossing it fails.
            Assert.True(box.Min.X >= screen.Min.X && box.Min.Y >= screen.Min.Y && box.Max.X <= screen.Max.X && box.Max.Y <= screen.Max.Y, $"{name} {box} leaves the {width}x{height} screen {screen}");
        }

        // A clear gap between them, not just edges that touch.
        var gap = (screen.Max.Y - screen.Min.Y) / 90f;
        // Starting j after i compares each pair once, ten pairs for the five boxes.
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i].Box, boxes[j].Box);
                // Two boxes are near when their ranges, widened by the gap, overlap on both axes.
                // With a gap of 12, X ranges 0 to 100 and 105 to 200 overlap, so those boxes must
                // be apart in Y. A space of exactly the gap counts as clear.
                var near = a.Min.X < b.Max.X + gap && b.Min.X < a.Max.X + gap && a.Min.Y < b.Max.Y + gap && b.Min.Y < a.Max.Y + gap;
                Assert.False(near, $"{boxes[i].Name} {a} touches {boxes[j].Name} {b} at {width}x{height}");
            }
        }
    }

    // The rectangle's corners in world units, the canvas's own rectangle being the screen.
    private static (Vector2 Min, Vector2 Max) ScreenBox(Transform t)
    {
        // Taking the smallest and largest values makes the result independent of the order of the
        // corners.
        var corners = ((RectTransform)t).GetWorldCorners().Select(c => new Vector2(c.X, c.Y)).ToList();
        return (new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
    }
}
