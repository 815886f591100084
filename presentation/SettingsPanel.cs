using MatchStack.Engine.Effects;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Game;
using MatchStack.Util;

namespace MatchStack.Presentation;

/// <summary>
/// The settings: music and effects volumes, vibration (only while a pad that can rumble is plugged in), reduce
/// motion, text size, fullscreen and window size, and the way to the statistics, leagues and controls. Each change
/// is stored and takes effect at once.
/// </summary>
public sealed class SettingsPanel : Component
{
    public Engine.UI.Slider? musicSlider;
    public Engine.UI.Slider? effectsSlider;
    public Engine.UI.TextLabel? musicValueTextMesh;
    public Engine.UI.TextLabel? effectsValueTextMesh;
    public GameObject? vibrationRow;
    public Engine.UI.TextLabel? vibrationTextMesh;
    public Engine.UI.TextLabel? reduceMotionTextMesh;
    public Engine.UI.TextLabel? textSizeTextMesh;

    /// <summary>Rows that close up when one of them is hidden (the vibration switch), top to bottom as authored.</summary>
    public List<Engine.UI.RectTransform> stackedRows = new();

    private List<(float Y, List<Engine.UI.RectTransform> Row)>? _rows;
    private Dictionary<Engine.UI.RectTransform, float>? _authored;
    private System.Numerics.Vector2 _panelAuthored;
    public ObjectTemplate? statisticsPanelPrefab;
    public ObjectTemplate? leaguesPanelPrefab;
    public ObjectTemplate? controlsPanelPrefab;
    public Engine.UI.TextLabel? fullscreenTextMesh;

    private bool? _shownFullscreen;

    public Engine.UI.TextLabel? windowSizeTextMesh;

    /// <summary>The window sizes the Window button steps through, in order: the upright column, then the wide form.</summary>
    public static readonly (int Width, int Height)[] WindowPresets = [(540, 960), (720, 1280), (1080, 1920), (1280, 720), (1600, 900), (1920, 1080)];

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
            if (Distance(WindowPresets[i], now) < Distance(WindowPresets[nearest], now))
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

    private static int Distance((int Width, int Height) a, (int Width, int Height) b) => Math.Abs(a.Width - b.Width) + Math.Abs(a.Height - b.Height);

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
        ShowVibration();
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

    /// <summary>The music slider moved: stores the volume (percent) and plays the music at it.</summary>
    public void MusicVolumeChanged(float percent) => SetVolumes((int)MathF.Round(percent), GameData.EffectsVolume);

    /// <summary>The effects slider moved: stores the volume (percent); the next sounds play at it.</summary>
    public void EffectsVolumeChanged(float percent) => SetVolumes(GameData.MusicVolume, (int)MathF.Round(percent));

    private void SetVolumes(int music, int effects)
    {
        GameData.SetVolumes(music, effects);
        AudioManager.Of(Engine)?.ApplyVolume(GameData.EffectsVolume);
        SceneObjects.Live(MusicManager.Of(Engine))?.ApplyVolume(GameData.MusicVolume);
        InitializeUI();
    }

    public void ToggleHaptics()
    {
        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        var value = !GameData.HapticsSetting;
        GameData.HapticsSetting = value;
        Haptics.Enabled = value;
        InitializeUI();
    }

    public void ToggleReduceMotion()
    {
        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        GameData.ReduceMotion = !GameData.ReduceMotion;
        InitializeUI();
    }

    /// <summary>Steps the text size through 100 %, 125 % and 150 %, round to the first; every label follows at once.</summary>
    public void NextTextSizePressed()
    {
        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        var sizes = GameData.TextSizes;
        GameData.TextSize = sizes[(Array.IndexOf(sizes, GameData.TextSize) + 1) % sizes.Length];
        TextScaling.Apply(Engine);
        InitializeUI();
    }

    /// <summary>The captions of the switches and the volumes' figures.</summary>
    public static string OnOff(string name, bool on) => name + (on ? ": on" : ": off");

    public static string Percent(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    public void ClosePressed()
    {
        TimeManager.SetTimeScale(Time, 1f);
        Destroy(GameObject);
    }

    protected override void Awake()
    {
        if (musicSlider is not null)
        {
            musicSlider.ValueChanged += MusicVolumeChanged;
        }

        if (effectsSlider is not null)
        {
            effectsSlider.ValueChanged += EffectsVolumeChanged;
        }
        InitializeUI();
        GameSignals.RaiseScreen(nameof(SettingsPanel));
    }

    private void InitializeUI()
    {
        var (music, effects) = (GameData.MusicVolume, GameData.EffectsVolume);
        musicSlider?.Value = music;
        effectsSlider?.Value = effects;
        musicValueTextMesh?.Text = Percent(music);
        effectsValueTextMesh?.Text = Percent(effects);
        vibrationTextMesh?.Text = OnOff("Vibration", GameData.HapticsSetting);
        reduceMotionTextMesh?.Text = OnOff("Reduce motion", GameData.ReduceMotion);
        textSizeTextMesh?.Text = "Text size: " + Percent(GameData.TextSize);
        ShowVibration();
    }

    // Vibration means something only with a pad that can rumble; the row comes and goes as one is plugged in.
    private void ShowVibration()
    {
        var pad = Engine.Input.Pad;
        var shown = pad.Connected && pad.HasRumble;
        if (vibrationRow is { } row && (row.ActiveSelf != shown || _rows is null))
        {
            row.SetActive(shown);
            Restack();
        }
    }

    // The rows' authored heights are the places; the rows still shown take them from the top, so a hidden one
    // leaves no gap, and the panel is that much shorter, still centred where it was.
    private void Restack()
    {
        _rows ??= stackedRows.GroupBy(r => r.AnchoredPosition.Y).OrderByDescending(g => g.Key).Select(g => (g.Key, g.ToList())).ToList();
        if (_rows.Count == 0)
        {
            return;
        }

        var panel = stackedRows[0].Parent as Engine.UI.RectTransform;
        if (panel is not null && _authored is null)
        {
            _authored = new();
            _panelAuthored = panel.SizeDelta;
            foreach (var child in panel.Children.OfType<Engine.UI.RectTransform>())
            {
                _authored[child] = child.AnchoredPosition.Y;
            }
        }

        var place = 0;
        var moves = new List<(List<Engine.UI.RectTransform> Row, float Y)>();
        foreach (var (_, row) in _rows)
        {
            if (row.Exists(r => r.GameObject.ActiveSelf))
            {
                moves.Add((row, _rows[place++].Y));
            }
        }

        var rise = place == 0 ? 0f : _rows[^1].Y - _rows[place - 1].Y;
        if (panel is not null && _authored is not null)
        {
            panel.SizeDelta = _panelAuthored with { Y = _panelAuthored.Y + rise };
            foreach (var (child, y) in _authored)
            {
                if (child.AnchorMin.Y == 0.5f && child.AnchorMax.Y == 0.5f)
                {
                    child.AnchoredPosition = child.AnchoredPosition with { Y = y + (rise * 0.5f) };
                }
            }
        }

        var offset = panel is not null && _authored is not null ? rise * 0.5f : 0f;
        foreach (var (row, y) in moves)
        {
            foreach (var r in row)
            {
                r.AnchoredPosition = r.AnchoredPosition with { Y = y + offset };
            }
        }
    }
}
