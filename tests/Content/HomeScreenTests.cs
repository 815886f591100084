/*
 * Drives the home screen and the panels over it through simulated keys, taps, pointer moves and
 * pad buttons. `Home` installs the content and brings up the scene, the helpers queue input and
 * step frames, and the tests then read the active scene, the open panels, labels and `GameData`.
 * Input takes effect only when the host steps, so each action is followed by at least one step
 * before anything is checked. Each test builds its own host on an in-memory store, so progress and
 * settings do not carry over.
 */
using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Storage;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;
using MatchStack.Screens;

namespace MatchStack.Tests.Content;

/// <summary>The home screen over the shipped content, driven the way a player drives it.</summary>
public sealed class HomeScreenTests
{
    /// <summary>
    /// The start scene is loaded before the home scene, and three frames then run so the screen is
    /// up before the first input. `won` is stored before the content is installed. The caller owns
    /// the host and disposes it.
    /// </summary>
    private static HeadlessHost Home(int won = 3)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(GameData.LevelsFinishedKey, won);
        var host = new HeadlessHost(store);
        Assert.Empty(GameContent.Install(host.Runtime));
        host.Runtime.LoadSceneNow(GameContent.StartScene);
        host.Runtime.LoadSceneNow(GameScenes.Home);
        host.Step(3);
        return host;
    }

    /// <summary>
    /// The key is down for exactly one frame, so one call is one press. The two frames after the
    /// release let its effects, such as a panel closing, finish.
    /// </summary>
    private static void Press(HeadlessHost host, Key key)
    {
        host.SetKey(key, true);
        host.Step();
        host.SetKey(key, false);
        host.Step(2);
    }

    /// <summary>
    /// Taps the middle of the button on screen instead of calling its click, so layout and pointer
    /// handling are tested too. It needs exactly one home screen and a direct child of that name,
    /// so it works only in the home scene.
    /// </summary>
    private static void Click(HeadlessHost host, string name)
    {
        var button = host.Runtime.FindAll<HomeScreen>().Single().Transform.Find(name)!;
        host.Runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf((RectTransform)button));
        host.Step(2);
    }

    [Theory]
    [InlineData("PlayButton", GameScenes.Level)]
    [InlineData("MapButton", GameScenes.LevelSelection)]
    public void Play_goes_on_with_the_next_level_and_the_map_button_opens_the_map(string button, string scene)
    {
        using var host = Home();
        // Three levels are won, so the next one is 3 + 1 = 4.
        Assert.Equal("Level 4", host.Runtime.FindAll<HomeScreen>().Single().levelTextMesh!.Text);

        Click(host, button);

        Assert.Equal(scene, host.Runtime.ActiveScene.Name);
    }

    [Theory]
    [InlineData("StatisticsButton")]
    [InlineData("SettingsButton")]
    public void Statistics_and_settings_open_over_home_and_escape_closes_them_without_asking_to_quit(string button)
    {
        using var host = Home();
        Click(host, button);
        // The two counts add up to one only if the button opened one panel and not both, whichever
        // button this case uses.
        Assert.True(host.Runtime.FindAll<StatisticsPanel>().Count + host.Runtime.FindAll<SettingsPanel>().Count == 1);

        Press(host, Key.Escape);

        Assert.Empty(host.Runtime.FindAll<StatisticsPanel>());
        Assert.Empty(host.Runtime.FindAll<SettingsPanel>());
        // The same key press must not reach the home screen as well, where Escape brings up the
        // quit question.
        Assert.Null(GiveUpPrompt.Current(host.Runtime));
        // Checks that time runs at normal speed once the panel is gone.
        Assert.Equal(1f, host.Runtime.TimeView.TimeScale);
    }

    [Fact]
    public void Escape_on_the_map_goes_home_and_escape_at_home_asks_before_quitting()
    {
        using var host = Home();
        Click(host, "MapButton");
        Press(host, Key.Escape);
        Assert.Equal(GameScenes.Home, host.Runtime.ActiveScene.Name);

        Press(host, Key.Escape);
        var prompt = GiveUpPrompt.Current(host.Runtime);
        Assert.NotNull(prompt);
        Assert.Equal(GiveUpPrompt.QuitQuestion, prompt.messageTextMesh!.Text);
        Assert.False(host.Runtime.QuitRequested);

        // Escape again keeps on; Enter presses the safe answer too.
        Press(host, Key.Escape);
        Assert.Null(GiveUpPrompt.Current(host.Runtime));
        Click(host, "QuitButton");
        // Enter goes to the button the prompt has in focus, so this checks that the focus does not
        // start on the one that quits.
        Press(host, Key.Enter);
        Assert.Null(GiveUpPrompt.Current(host.Runtime));
        Assert.False(host.Runtime.QuitRequested);

        Click(host, "QuitButton");
        GiveUpPrompt.Current(host.Runtime)!.giveUpButton!.Click();
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_settings_panel_opens_the_controls_page_over_it_and_escape_closes_the_page_first()
    {
        using var host = Home();
        Click(host, "SettingsButton");
        var settings = host.Runtime.FindAll<SettingsPanel>().Single();
        // `Find` is called twice because the button is a child of the inner `Panel`. The `Click`
        // helper searches directly under the home screen and cannot reach it.
        var controls = settings.Transform.Find("Panel")!.Find("ControlsButton")!;
        host.Runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf((RectTransform)controls));
        host.Step(2);

        var page = host.Runtime.FindAll<ControlsPanel>().Single();
        // The page must have one label starting with `Does` for each row of the table, so a row
        // added to `Rows` has to show up on the page.
        Assert.Equal(ControlsPanel.Rows.Length, page.GetComponentsInChildren<TextLabel>().Count(l => l.GameObject.Name.StartsWith("Does", StringComparison.Ordinal)));

        Press(host, Key.Escape);
        Assert.Empty(host.Runtime.FindAll<ControlsPanel>());
        // The first Escape closes the page alone. If both panels took the same press, the settings
        // would be gone here already.
        Assert.Single(host.Runtime.FindAll<SettingsPanel>());
        Press(host, Key.Escape);
        Assert.Empty(host.Runtime.FindAll<SettingsPanel>());
    }

    [Fact]
    public void The_fullscreen_button_asks_the_window_and_its_caption_follows_what_the_window_is()
    {
        using var host = Home();
        Click(host, "SettingsButton");
        var settings = host.Runtime.FindAll<SettingsPanel>().Single();
        Assert.Equal(SettingsPanel.FullscreenCaption(false), settings.fullscreenTextMesh!.Text);

        var button = settings.Transform.Find("Panel")!.Find("FullscreenButton")!;
        host.Runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf((RectTransform)button));
        host.Step();
        // The button only leaves a request. The caption stays as it was until the host reports the
        // new state, so it cannot claim a switch that did not happen.
        Assert.True(host.Runtime.Screen.FullscreenToggleRequested);
        Assert.Equal(SettingsPanel.FullscreenCaption(false), settings.fullscreenTextMesh.Text);

        // The host switches between frames and says so.
        (host.Runtime.Screen.FullscreenToggleRequested, host.Runtime.Screen.IsFullscreen) = (false, true);
        // The panel reads the window's state while stepping, so the caption changes one frame
        // after the host reports it.
        host.Step();
        Assert.Equal(SettingsPanel.FullscreenCaption(true), settings.fullscreenTextMesh.Text);
    }

    // The window sizes step on from the one nearest the window's size, round to the first.
    [Theory]
    [InlineData(540, 960, 720, 1280)]
    [InlineData(600, 1000, 720, 1280)]
    [InlineData(720, 1280, 1080, 1920)]
    [InlineData(1080, 1920, 1280, 720)]
    [InlineData(1300, 740, 1600, 900)]
    [InlineData(1920, 1080, 540, 960)]
    public void The_window_button_asks_for_the_next_preset(int width, int height, int nextWidth, int nextHeight)
    {
        // A window of 600 by 1000 matches no preset. The nearest is 540 by 960, so the button asks
        // for the one after it, 720 by 1280. From the last preset, 1920 by 1080, it goes round to
        // the first.
        using var host = Home();
        Click(host, "SettingsButton");
        var settings = host.Runtime.FindAll<SettingsPanel>().Single();
        host.Runtime.Screen.Window = (width, height);
        // This frame lets the panel take in the new window size before the caption is read and the
        // button pressed.
        host.Step();
        Assert.Equal(SettingsPanel.WindowCaption((width, height)), settings.windowSizeTextMesh!.Text);

        var button = settings.Transform.Find("Panel")!.Find("WindowSizeButton")!;
        host.Runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf((RectTransform)button));
        host.Step();

        Assert.Equal((nextWidth, nextHeight), host.Runtime.Screen.WindowSizeRequested);
    }

    /// <summary>
    /// A preset fits when neither side is larger than the monitor's. On 1280 by 959 the upright
    /// sizes are all too tall, by one pixel for 540 by 960, so 1280 by 720 comes next. On 1200 by
    /// 900 no preset fits, and the answer is the first one. A side equal to the monitor's still
    /// fits, as 720 by 1280 does on 1920 by 1280.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280, 959, 1280, 720)]
    [InlineData(540, 960, 1200, 900, 540, 960)]
    [InlineData(540, 960, 1920, 1280, 720, 1280)]
    [InlineData(720, 1280, 1920, 1280, 1280, 720)]
    [InlineData(720, 1280, 2560, 2160, 1080, 1920)]
    [InlineData(1280, 720, 1920, 1080, 1600, 900)] // a wide window steps through the wide sizes
    [InlineData(1600, 900, 1920, 1080, 1920, 1080)]
    [InlineData(1920, 1080, 1920, 1080, 540, 960)] // and round to the upright column
    [InlineData(1600, 900, 1600, 900, 1280, 720)]
    public void Presets_the_monitor_cannot_show_whole_are_stepped_over(int width, int height, int monitorWidth, int monitorHeight, int nextWidth, int nextHeight) =>
        Assert.Equal((nextWidth, nextHeight), SettingsPanel.NextWindowPreset((width, height), (monitorWidth, monitorHeight)));

    /// <summary>
    /// Works only while the settings panel is open, and fails if there is none or more than one.
    /// </summary>
    private static Slider VolumeSlider(HeadlessHost host, string name) =>
        host.Runtime.FindAll<SettingsPanel>().Single().Transform.Find("Panel")!.Find(name)!.GameObject.GetComponent<Slider>()!;

    // A point along a slider's bar, as a fraction of its length, in screen pixels.
    private static System.Numerics.Vector2 Along(Slider slider, float fraction)
    {
        // Going from corner 0 to corner 3 follows the bar's length, and half the way from 0 to 1
        // brings the point to the middle of its height. Fractions above 1 give points past the
        // end, which the drag test uses.
        var corners = ((RectTransform)slider.Transform).GetWorldCorners();
        var world = corners[0] + ((corners[3] - corners[0]) * fraction) + ((corners[1] - corners[0]) * 0.5f);
        var screen = MatchStack.Engine.Rendering.Camera.MainOf(slider.Engine)!.WorldToScreenPoint(world);
        return new System.Numerics.Vector2(screen.X, screen.Y);
    }

    [Fact]
    public void The_volume_sliders_follow_a_press_and_a_drag_and_stay_where_the_pointer_lets_go()
    {
        using var host = Home();
        Click(host, "SettingsButton");
        var music = VolumeSlider(host, "MusicVolume");

        // The pointer stays pressed from here until the release further down, so the moves between
        // are one drag and not separate clicks.
        host.Runtime.Input.SetPointer(Along(music, 0.2f), true);
        host.Step();
        // A fifth of the bar stands for a volume of about 20. The range of two either way leaves
        // room for rounding to pixels and whole numbers.
        Assert.InRange(GameData.MusicVolume, 18, 22);

        // Dragged past the end it stops at 100; let go, the pointer moving on changes nothing.
        host.Runtime.Input.SetPointer(Along(music, 0.6f), true);
        host.Step();
        Assert.InRange(GameData.MusicVolume, 58, 62);
        host.Runtime.Input.SetPointer(Along(music, 1.4f), true);
        host.Step();
        Assert.Equal(100, GameData.MusicVolume);
        host.Runtime.Input.SetPointer(Along(music, 1.4f), false);
        host.Step();
        host.Runtime.Input.SetPointer(Along(music, 0.1f), false);
        host.Step();
        Assert.Equal(100, GameData.MusicVolume);

        // A short click (a queued tap) sets the effects where it lands; the music stays.
        host.Runtime.Input.QueueTap(Along(VolumeSlider(host, "EffectsVolume"), 0.25f));
        host.Step();
        Assert.InRange(GameData.EffectsVolume, 23, 27);
        Assert.Equal(100, GameData.MusicVolume);
        Assert.Equal(SettingsPanel.Percent(GameData.EffectsVolume), host.Runtime.FindAll<SettingsPanel>().Single().effectsValueTextMesh!.Text);
    }

    [Fact]
    public void With_the_ring_on_a_slider_left_and_right_move_it_and_enter_leaves_it_alone()
    {
        using var host = Home();
        Click(host, "SettingsButton");
        var controls = host.Runtime.FindAll<GamepadControls>().Single();
        var music = VolumeSlider(host, "MusicVolume");
        // Tab moves the ring one control at a time. The limit of 40 presses keeps the test from
        // looping forever when the slider cannot be reached, and the check after the loop then
        // fails.
        for (var i = 0; i < 40 && !ReferenceEquals(controls.Focus, music.Transform); i++)
        {
            Press(host, Key.Tab);
        }

        Assert.Same(music.Transform, controls.Focus);
        Press(host, Key.Left);
        Press(host, Key.Left);
        // The volume starts at 100 in a new store and each press takes off ten: 100, 90, 80.
        Assert.Equal(80, GameData.MusicVolume);
        // On a button Enter would press it. On a slider a press at the middle of the bar would set
        // about 50, so an unchanged 80 shows that no such press was made.
        Press(host, Key.Enter);
        Assert.Equal(80, GameData.MusicVolume);
        Assert.Same(music.Transform, controls.Focus);

        // Down leaves the bar for the row below; the pad's right steps it as the key does.
        host.Runtime.Input.Pad.SetButton(PadButton.Right, true);
        host.Step();
        host.Runtime.Input.Pad.SetButton(PadButton.Right, false);
        host.Step();
        Assert.Equal(90, GameData.MusicVolume);
        // Up and down move the ring even on a slider, otherwise a player without a pointer could
        // not leave it.
        Press(host, Key.Down);
        Assert.NotSame(music.Transform, controls.Focus);
    }

    // Without a pad that rumbles the vibration row is not there and the rows below take its place; one plugged in
    // brings it back between the volumes and the rest.
    [Fact]
    public void The_settings_rows_close_up_without_the_vibration_switch_and_open_again_for_it()
    {
        using var host = Home();
        Click(host, "SettingsButton");
        var panel = host.Runtime.FindAll<SettingsPanel>().Single().Transform.Find("Panel")!;
        float Y(string name) => ((RectTransform)panel.Find(name)!).AnchoredPosition.Y;
        // Gives the height of the lowest button above the panel's bottom edge. Its position is
        // measured from the panel's middle, so half the panel's height is added: a button at -300
        // in a panel 700 high has a margin of 50.
        float Margin() => Y("ResumeButton") + (((RectTransform)panel).SizeDelta.Y / 2f);
        var (tall, margin) = (((RectTransform)panel).SizeDelta.Y, Margin());

        // While the vibration row is hidden, the next row sits straight below the effects volume,
        // so this gap is the height of one row. The checks below measure in this unit.
        var step = Y("EffectsVolume") - Y("ReduceMotionButton");
        Assert.False(panel.Find("VibrationButton")!.GameObject.ActiveSelf);
        Assert.Equal(Y("ReduceMotionButton") - Y("TextSizeButton"), step, 0.01f);

        (host.Runtime.Input.Pad.Connected, host.Runtime.Input.Pad.HasRumble) = (true, true);
        // The panel notices the pad while it is open, so one step is enough and it need not be
        // closed and opened again.
        host.Step();
        Assert.True(panel.Find("VibrationButton")!.GameObject.ActiveSelf);
        Assert.Equal(step, Y("EffectsVolume") - Y("VibrationButton"), 0.01f);
        // With the switch back in between, the same row is now two steps below the effects volume
        // instead of one.
        Assert.Equal(2 * step, Y("EffectsVolume") - Y("ReduceMotionButton"), 0.01f);
        // The panel must grow by about one row. A tenth of a step is allowed for, and the margin
        // check below makes sure the bottom button moved down with the edge.
        Assert.True(((RectTransform)panel).SizeDelta.Y > tall + (step * 0.9f));
        Assert.Equal(margin, Margin(), 0.01f);
    }
}
