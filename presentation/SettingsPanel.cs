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

    /// <summary>The Fullscreen button's words for a state.</summary>
    public static string FullscreenCaption(bool on) => on ? "Fullscreen: on" : "Fullscreen: off";

    /// <summary>Asks the window to fill its monitor or to come back from it (F11 does the same).</summary>
    public void ToggleFullscreen()
    {
        AudioManager.Instance?.PlayButtonPressAudio();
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
    }

    /// <summary>Opens the Controls page over the panel; closing it comes back here.</summary>
    public void ControlsPressed()
    {
        if (controlsPanelPrefab is null)
        {
            return;
        }

        AudioManager.Instance?.PlayButtonPressAudio();
        Instantiate(controlsPanelPrefab);
    }

    /// <summary>Opens the statistics over the panel; closing them comes back here, still paused.</summary>
    public void StatisticsPressed() => StatisticsPanel.Open(statisticsPanelPrefab);

    /// <summary>Opens the Leagues panel over this one; closing it comes back here, still paused.</summary>
    public void LeaguesPressed() => Leagues.LeaguesPanel.Open(leaguesPanelPrefab);

    public void ToggleSounds()
    {
        var value = !GameData.MusicSetting;
        GameData.MusicSetting = value;
        InitializeUI();
        if (AudioManager.Instance is { } audio)
        {
            audio.IsEnabled = value;
        }

        if (SceneObjects.Live(MusicManager.Instance) is { } musicManager)
        {
            musicManager.SetMusicSetting(value);
        }
    }

    public void ToggleHaptics()
    {
        var value = !GameData.HapticsSetting;
        GameData.HapticsSetting = value;
        Haptics.Enabled = value;
        InitializeUI();
    }

    public void ClosePressed()
    {
        TimeManager.SetTimeScale(1f);
        Destroy(GameObject);
    }

    protected override void Awake()
    {
        InitializeUI();
        GameSignals.RaiseScreen(nameof(SettingsPanel));
    }

    private void InitializeUI()
    {
        var sound = GameData.MusicSetting;
        var haptics = GameData.HapticsSetting;
        soundOnIcon?.SetActive(sound);
        soundOffIcon?.SetActive(!sound);
        hapticsOnIcon?.SetActive(haptics);
        hapticsOffIcon?.SetActive(!haptics);
    }
}
