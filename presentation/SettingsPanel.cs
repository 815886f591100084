using MatchStack.Engine.Effects;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Game;
using MatchStack.Util;

namespace MatchStack.Presentation;

/// <summary>The sound and haptics toggles. Each change is stored and takes effect at once.</summary>
public sealed class SettingsPanel : Component
{
    public GameObject soundOnIcon = null!;
    public GameObject soundOffIcon = null!;
    public GameObject hapticsOnIcon = null!;
    public GameObject hapticsOffIcon = null!;
    public ObjectTemplate? statisticsPanelPrefab;
    public ObjectTemplate? leaguesPanelPrefab;
    public ObjectTemplate? controlsPanelPrefab;
    public Engine.UI.TextLabel? fullscreenTextMesh;

    private bool? _shownFullscreen;

    public Engine.UI.TextLabel? windowSizeTextMesh;

    /// <summary>The window sizes the Window button steps through, in order.</summary>
    public static readonly (int Width, int Height)[] WindowPresets = [(540, 960), (720, 1280), (1080, 1920)];

    private (int Width, int Height)? _shownWindow;

    /// <summary>
    /// The preset after the one the window is nearest to now, round to the first, skipping those the monitor
    /// (when known) cannot show whole.
    /// </summary>
    public static (int Width, int Height) NextWindowPreset((int Width, int Height) now, (int Width, int Height)? monitor = null)
    {
        var nearest = 0;
        for (var i = 1; i < WindowPresets.Length; i++)
        {
            if (Math.Abs(WindowPresets[i].Height - now.Height) < Math.Abs(WindowPresets[nearest].Height - now.Height))
            {
                nearest = i;
            }
        }

        for (var step = 1; step <= WindowPresets.Length; step++)
        {
            var next = WindowPresets[(nearest + step) % WindowPresets.Length];
            if (monitor is not { } m || (next.Width <= m.Width && next.Height <= m.Height))
            {
                return next;
            }
        }

        return WindowPresets[0];
    }

    /// <summary>The Window button's words for a window size.</summary>
    public static string WindowCaption((int Width, int Height) size) =>
        "Window: " + size.Width.ToString(System.Globalization.CultureInfo.InvariantCulture) + " × " + size.Height.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Gives the window the next preset size (not while fullscreen).</summary>
    public void NextWindowSizePressed()
    {
        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        if (!Screen.IsFullscreen)
        {
            Screen.WindowSizeRequested = NextWindowPreset(Screen.Window ?? (Screen.Width, Screen.Height), Screen.Monitor);
        }
    }

    /// <summary>The Fullscreen button's words for a state.</summary>
    public static string FullscreenCaption(bool on) => on ? "Fullscreen: on" : "Fullscreen: off";

    /// <summary>Asks the window to fill its monitor or to come back from it (F11 does the same).</summary>
    public void ToggleFullscreen()
    {
        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        Screen.FullscreenToggleRequested = true;
    }

    // The window switches between frames, so the caption follows what it is rather than what was asked.
    protected override void Update()
    {
        var on = Screen.IsFullscreen;
        if (fullscreenTextMesh is not null && _shownFullscreen != on)
        {
            _shownFullscreen = on;
            fullscreenTextMesh.Text = FullscreenCaption(on);
        }

        var window = Screen.Window ?? (Screen.Width, Screen.Height);
        if (windowSizeTextMesh is not null && _shownWindow != window)
        {
            _shownWindow = window;
            windowSizeTextMesh.Text = WindowCaption(window);
        }
    }

    /// <summary>Opens the Controls page over the panel; closing it comes back here.</summary>
    public void ControlsPressed()
    {
        if (controlsPanelPrefab is null)
        {
            return;
        }

        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        Instantiate(controlsPanelPrefab);
    }

    /// <summary>Opens the statistics over the panel; closing them comes back here, still paused.</summary>
    public void StatisticsPressed() => StatisticsPanel.Open(Engine, statisticsPanelPrefab);

    /// <summary>Opens the Leagues panel over this one; closing it comes back here, still paused.</summary>
    public void LeaguesPressed() => Leagues.LeaguesPanel.Open(Engine, leaguesPanelPrefab);

    public void ToggleSounds()
    {
        var value = !GameData.Of(Engine).MusicSetting;
        GameData.Of(Engine).MusicSetting = value;
        InitializeUI();
        if (AudioManager.Of(Engine) is { } audio)
        {
            audio.IsEnabled = value;
        }

        if (SceneObjects.Live(MusicManager.Of(Engine)) is { } musicManager)
        {
            musicManager.SetMusicSetting(value);
        }
    }

    public void ToggleHaptics()
    {
        var value = !GameData.Of(Engine).HapticsSetting;
        GameData.Of(Engine).HapticsSetting = value;
        Haptics.Enabled = value;
        InitializeUI();
    }

    public void ClosePressed()
    {
        TimeManager.SetTimeScale(Time, 1f);
        Destroy(GameObject);
    }

    protected override void Awake()
    {
        InitializeUI();
        GameSignals.Of(Engine).RaiseScreen(nameof(SettingsPanel));
    }

    private void InitializeUI()
    {
        var sound = GameData.Of(Engine).MusicSetting;
        var haptics = GameData.Of(Engine).HapticsSetting;
        soundOnIcon?.SetActive(sound);
        soundOffIcon?.SetActive(!sound);
        hapticsOnIcon?.SetActive(haptics);
        hapticsOffIcon?.SetActive(!haptics);
    }
}
