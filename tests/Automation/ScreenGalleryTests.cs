/*
 * Brings up the pages of the screen gallery on a real engine runtime and checks that each shows
 * what it should. A page is opened by index, frames are run until the gallery calls it settled,
 * and the entry in Expected under the page's name then inspects the runtime. One gallery serves
 * all pages of a test in turn, so a page must also come up properly after the one before it. The
 * other tests drive the gallery with arrow keys and read its command line option.
 */
using MatchStack.Automation;
using MatchStack.Content.Loading;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Objects;
using MatchStack.Game;
using MatchStack.Guidance;
using MatchStack.Leagues;
using MatchStack.Level;
using MatchStack.Presentation;
using MatchStack.Screens;

namespace MatchStack.Tests.Automation;

public sealed class ScreenGalleryTests
{
    /// <summary>
    /// The errors are checked first, so a failed start shows its reasons before the possibly null
    /// gallery is used. The caller owns the gallery and must dispose it.
    /// </summary>
    private static ScreenGallery Start()
    {
        var gallery = ScreenGallery.Start(seed: 3, out var errors);
        Assert.Empty(errors);
        return gallery!;
    }

    // Frames as a host runs them: the gallery looks at the keys before each.
    private static HeadlessHost Frames(ScreenGallery gallery) => new(gallery.Runtime) { BeforeFrame = gallery.BeforeFrame };

    // Runs frames until the page has settled (a screenshot would be taken then).
    private static void Settle(ScreenGallery gallery)
    {
        // The limit is 7200 frames, two minutes at 60 per second. StepUntil may stop there without
        // the page being ready, so the state is asserted again with the page's name.
        Frames(gallery).StepUntil(() => gallery.IsSettled, 60 * 120);
        Assert.True(gallery.IsSettled, gallery.Current.Name + " never settled");
    }

    /// <summary>
    /// Destroyed or switched-off components don't count, so a panel left over from the page before
    /// cannot pass for the one expected now.
    /// </summary>
    private static bool Live<T>(EngineRuntime runtime)
        where T : Component => runtime.FindAll<T>().Any(c => !c.IsDestroyed && c.IsActiveAndEnabled);

    /// <summary>
    /// Gives null without a usable game manager or without a level. Comparing null with a level
    /// type is false, so the checks below need no test of their own for that.
    /// </summary>
    private static LevelInfo.LevelType? LevelType(EngineRuntime runtime) =>
        GameManager.Of(runtime) is { IsDestroyed: false, HasLevel: true } gm ? gm.Level.Type : null;

    /// <summary>
    /// The level type alone would not prove that the tutorial is up, so its text must hold the
    /// given words and its okay button must be visible, with all its parents active.
    /// </summary>
    private static bool TutorialUp(EngineRuntime runtime, LevelInfo.LevelType type, string words) =>
        LevelType(runtime) == type && runtime.FindAll<TutorialCanvas>().Any(t => !t.IsDestroyed && t.textBoxTextMesh.Text.Contains(words, StringComparison.Ordinal)
            && t.okayButton.ActiveInHierarchy);

    // What each page must have on screen once it has settled.
    private static readonly Dictionary<string, Func<EngineRuntime, bool>> Expected = new()
    {
        ["end-won"] = r => r.FindAll<EndCanvas>().Any(e => !e.IsDestroyed && e.EarnedStars > 0 && e.nextButton.ActiveSelf)
            && GameData.LevelsFinished == 1,
        ["offer"] = r => Live<BuyExtraCards>(r) && LevelType(r) == LevelInfo.LevelType.Normal,
        ["fail"] = r => Live<FailCanvas>(r),
        ["tutorial-basics"] = r => TutorialUp(r, LevelInfo.LevelType.Normal, "Click a card"),
        ["tutorial-nodeck"] = r => TutorialUp(r, LevelInfo.LevelType.NoDeck, "No deck"),
        ["tutorial-bonus"] = r => TutorialUp(r, LevelInfo.LevelType.Bonus, "chest"),
        ["settings"] = r => Live<SettingsPanel>(r),
        ["statistics"] = r => Live<StatisticsPanel>(r),
        ["shop"] = r => Live<MatchStack.Content.Shop.ShopPanel>(r) && GameData.CardBack == 2 && GameData.TableTheme == 6,
        ["content-errors"] = r => r.ActiveScene.Name == ContentErrorScreen.SceneName
            && r.ActiveScene.RootList.Any(g => g.Transform.Children.Count(c => c.Name.StartsWith("Error ", StringComparison.Ordinal)) == ScreenGallery.SampleErrors.Length),
        ["no-level"] = r => GameManager.Of(r) is { HasLevel: false } && r.ActiveScene.RootList.Any(g => g.Name == "NoLevelCanvas")
            && r.FindAll<BackgroundSpawner>().Any(b => b.Transform.ChildCount == 1),
        ["leagues"] = r => r.FindAll<LeaguesPanel>().Any(p => !p.IsDestroyed && p.nameField.Text == ScreenGallery.SampleLeaguePlayer && p.switchOnIcon.ActiveSelf),
        ["controls"] = r => Live<ControlsPanel>(r),
        ["daily-calendar"] = r => r.FindAll<DailyCalendar>().Any(c => !c.IsDestroyed && c.Today == new DateOnly(2027, 1, 19)),
        ["home"] = r => r.ActiveScene.Name == GameScenes.Home && r.FindAll<HomeScreen>().Any(h => h.levelTextMesh!.Text == "Level 3"),
        ["home-quit"] = r => r.FindAll<GiveUpPrompt>().Any(p => !p.IsDestroyed && p.messageTextMesh!.Text == GiveUpPrompt.QuitQuestion),
        ["give-up"] = r => r.FindAll<GiveUpPrompt>().Any(p => !p.IsDestroyed && p.messageTextMesh!.Text == GiveUpPrompt.Question),
        ["level-map"] = r => r.FindAll<LevelMap>().Any(m => !m.IsDestroyed && m.Current == 13 && m.road.Transform.Find("Level14")?.Find("Opens") is not null),
        ["puzzle"] = r => LevelType(r) == LevelInfo.LevelType.NoDeck && Live<MatchStack.Board.StackDepthBadges>(r)
            && r.FindAll<TopUICanvas>().Any(t => t.Transform.Find("RestartButton")?.GameObject.ActiveSelf == true),
        ["leaderboard"] = r => r.FindAll<Leaderboard>().Any(b => !b.IsDestroyed && b.HasLanded && b.mySlot.RankShown == 3 && b.okayButton.ActiveSelf),
    };

    [Fact]
    public void Every_page_brings_up_its_own_screen_without_errors()
    {
        using var gallery = Start();
        var shown = new List<string>();
        // The indexes are copied first, because the loop opens pages on the same gallery it is
        // asking.
        foreach (var index in gallery.Available().ToList())
        {
            // A capture for each page ties an error to the page that caused it, including errors
            // logged while it settles.
            using var log = Log.Capture();
            gallery.Open(index);
            Settle(gallery);

            var name = gallery.Current.Name;
            shown.Add(name);
            // A new page without an entry in Expected fails here, so adding a page means adding
            // its check.
            Assert.True(Expected.TryGetValue(name, out var check), "no expectation for the page " + name);
            Assert.True(check(gallery.Runtime), name + " does not show its screen");

            // The content errors are logged once, at start; the no-level page logs why there is nothing to play.
            var allowed = name == "no-level" ? 1 : 0;
            // The limit is an upper bound: the no-level page may log one error but does not have
            // to.
            Assert.True(log.Errors.Count() <= allowed, name + ": " + string.Join(" | ", log.Errors));
        }

        // The other direction: an entry whose page was never opened fails here, as does a page
        // shown twice. Both sides are sorted, since the order of the pages is no concern of this
        // test.
        Assert.Equal(Expected.Keys.Order(), shown.Order());
    }

    [Fact]
    public void The_arrow_keys_step_through_the_pages_round_the_ends_and_past_missing_ones()
    {
        using var gallery = Start();
        var pages = gallery.Available().ToList();
        // The key is down for one frame and up for the next, so that pressing the same key again
        // counts as a new press and not as one held down.
        void Press(Key key)
        {
            var frames = Frames(gallery);
            frames.SetKey(key, true);
            frames.Step();
            frames.SetKey(key, false);
            frames.Step();
        }

        Assert.Equal(pages[0], gallery.Index);
        Press(Key.Left);
        Assert.Equal(pages[^1], gallery.Index);
        // Right goes from the last page round to the first, and Down then moves on to the second,
        // so both keys step forwards.
        Press(Key.Right);
        Press(Key.Down);
        Assert.Equal(pages[1], gallery.Index);

        // A page this build lacks is passed over both ways.
        var missing = Enumerable.Range(0, gallery.Screens.Count).Except(pages).ToList();
        foreach (var gap in missing)
        {
            // Needs a page that can be opened on each side of the gap, as Last and First throw
            // when they find none.
            gallery.Open(pages.Last(p => p < gap));
            Press(Key.Right);
            Assert.Equal(pages.First(p => p > gap), gallery.Index);
            Press(Key.Up);
            Assert.Equal(pages.Last(p => p < gap), gallery.Index);
        }

        // Opening such an index directly must throw and not slide to a neighbour as the keys do.
        // Without gaps there is nothing to try.
        if (missing.Count > 0)
        {
            Assert.Throws<ArgumentException>(() => gallery.Open(missing[0]));
        }
    }

    [Fact]
    public void The_gallery_option_is_read_and_listed()
    {
        // The parser's own error is passed as the assertion message, so a failure says what it
        // objected to.
        Assert.True(CommandLine.TryParse(["--gallery", "--screenshot", "pictures"], out var options, out _, out var error), error);
        Assert.Equal((true, "pictures"), (options.Gallery, options.ScreenshotPath));
        Assert.Contains("--gallery", CommandLine.Usage, StringComparison.Ordinal);
    }
}
