/*
 * Checks the settings panel from the button that opens it down to stored values, sound, haptics,
 * text scale and the game clock. A nested fixture builds a level with a hand-made panel template,
 * a top bar and looping music. Tests press the top bar's button, drive the panel by its sliders
 * and methods, and then compare the labels with GameData and the live engine objects. Settings a
 * test needs beforehand go through the fixture's callback, which runs while the scene is being
 * built.
 */
using MatchStack.Engine.Audio;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Storage;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Engine.Hosting;
using MatchStack.Game;
using MatchStack.Presentation;
using MatchStack.Tests.Guidance;

using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Presentation;

public sealed class SettingsPanelTests
{
    /// <summary>
    /// Builds a bare panel whose fields are wired by hand to child objects. The factory makes a new
    /// set of objects when it runs, so nothing is shared between panels made from it.
    /// </summary>
    private static ObjectTemplate PanelTemplate() => new("SettingsPanel", () =>
    {
        var root = new GameObject("SettingsPanel", rect: true);
        var panel = root.AddComponent<SettingsPanel>();
        T Part<T>(string name)
            where T : Component, new()
        {
            var go = new GameObject(name, rect: true);
            go.Transform.SetParent(root.Transform, false);
            return go.AddComponent<T>();
        }

        Slider Volume(string name)
        {
            // The range ends at 100 and one step is 10, so StepBy(-4) from 100 gives 60. The tests
            // below count in steps, not in percent.
            var slider = Part<Slider>(name);
            (slider.MaxValue, slider.Step, slider.Interactable) = (100f, 10f, true);
            return slider;
        }

        (panel.musicSlider, panel.effectsSlider) = (Volume("Music"), Volume("Effects"));
        (panel.musicValueTextMesh, panel.effectsValueTextMesh) = (Part<TextLabel>("MusicValue"), Part<TextLabel>("EffectsValue"));
        panel.vibrationTextMesh = Part<TextLabel>("Vibration");
        // The row is the label's own object, so hiding the row hides the label, while its text can
        // still be read.
        panel.vibrationRow = panel.vibrationTextMesh.GameObject;
        panel.reduceMotionTextMesh = Part<TextLabel>("ReduceMotion");
        panel.textSizeTextMesh = Part<TextLabel>("TextSize");
        return root;
    });

    private sealed class Level : IDisposable
    {
        public Level(bool withPanelTemplate = true, Action<EngineRuntime>? beforeLoad = null)
        {
            var template = PanelTemplate();
            Scene = TestLevel.LoadOnARow(o =>
            {
                o.RunLevel = false;
                o.SoundSlots = [nameof(AudioManager.buttonPress)];
                o.Extra = (level, canvas) =>
                {
                    // Runs before the top bar and the music are made, so settings stored here are
                    // already present when MusicManager is added.
                    beforeLoad?.Invoke(level.Host.Runtime);
                    if (withPanelTemplate)
                    {
                        level.Manager.prefabs.settingsPanelPrefab = template;
                    }

                    Top = new GameObject("TopUI").AddComponent<TopUICanvas>();
                    var music = new GameObject("Music");
                    var source = music.AddComponent<AudioSource>();
                    source.Clip = new AudioClip("tune", new float[44100]);
                    source.Loop = true;
                    source.PlayOnEnable = true;
                    // Added after the source is fully set up. The music field is not assigned here
                    // although tests read it, so the manager has to pick the source up itself.
                    Music = music.AddComponent<MusicManager>();
                };
            });
        }

        public TestLevel Scene { get; }

        /// <summary>
        /// Top and Music are filled by the scene callback during construction, hence the
        /// null-forgiving defaults.
        /// </summary>
        public TopUICanvas Top { get; private set; } = null!;

        public MusicManager Music { get; private set; } = null!;

        /// <summary>
        /// Null while no panel exists; SingleOrDefault throws if there are two, so a panel opened
        /// twice would fail the test.
        /// </summary>
        public SettingsPanel? Panel => Scene.Host.Runtime.FindAll<SettingsPanel>().SingleOrDefault();

        /// <summary>
        /// Needs an open panel, because Panel and its parts are dereferenced without a check.
        /// </summary>
        public (float Music, float Effects, string MusicText, string EffectsText, string Vibration) Shown =>
            (Panel!.musicSlider!.Value, Panel.effectsSlider!.Value, Panel.musicValueTextMesh!.Text, Panel.effectsValueTextMesh!.Text, Panel.vibrationTextMesh!.Text);

        public void Dispose() => Scene.Dispose();
    }

    // The stored volumes and switches as the panel shows them; the old sound switch off means both volumes are 0.
    [Theory]
    [InlineData(null, null, null, null, 100f, 100f, "Vibration: on")]
    [InlineData(false, null, null, null, 0f, 0f, "Vibration: on")]
    [InlineData(null, 40, 70, false, 40f, 70f, "Vibration: off")]
    [InlineData(false, 40, 70, true, 0f, 0f, "Vibration: on")]
    public void The_panel_shows_the_stored_settings(bool? sound, int? music, int? effects, bool? haptics, float musicShown, float effectsShown, string vibration)
    {
        using var level = new Level(beforeLoad: runtime =>
        {
            var store = runtime.Store;
            if (music is { } m)
            {
                store.SetInt(GameData.MusicVolumeKey, m);
            }

            if (effects is { } e)
            {
                store.SetInt(GameData.EffectsVolumeKey, e);
            }

            // The old switch outranks the volumes: with it off, stored values of 40 and 70 are
            // still shown as 0. A null argument leaves that setting unwritten, which tests the
            // defaults.
            if (sound is { } s)
            {
                GameData.MusicSetting = s;
            }

            if (haptics is { } h)
            {
                GameData.HapticsSetting = h;
            }
        });

        level.Top.SettingsPressed();
        Assert.Equal((musicShown, effectsShown, SettingsPanel.Percent((int)musicShown), SettingsPanel.Percent((int)effectsShown), vibration), level.Shown);
    }

    [Fact]
    public void Opening_pauses_and_closing_resumes_with_the_normal_fixed_step()
    {
        using var level = new Level();
        var screens = new List<string>();
        GameSignals.Of(level.Scene.Host.Runtime).ScreenShown += screens.Add;
        // Starts from half speed to show that closing sets the scale to 1 rather than going back
        // to the value before opening.
        level.Scene.Host.Runtime.TimeView.TimeScale = 0.5f;
        level.Top.SettingsPressed();
        Assert.NotNull(level.Panel);
        Assert.Null(level.Panel!.Transform.Parent);
        Assert.Equal((0f, 0f), (level.Scene.Host.Runtime.TimeView.TimeScale, level.Scene.Host.Runtime.TimeView.FixedDeltaTime));
        Assert.Equal(new[] { "SettingsPanel" }, screens);

        var gameTime = level.Scene.Host.Runtime.TimeView.GameTime;
        // One second of host time passes while paused, and the game clock must not move.
        level.Scene.Host.Advance(1);
        Assert.Equal(gameTime, level.Scene.Host.Runtime.TimeView.GameTime);

        level.Panel.ClosePressed();
        Assert.Equal((1f, 0.02f), (level.Scene.Host.Runtime.TimeView.TimeScale, level.Scene.Host.Runtime.TimeView.FixedDeltaTime));
        // The time scale is checked straight after the press, but the panel's removal is given one
        // more frame.
        level.Scene.Host.Step();
        Assert.Null(level.Panel);
    }

    [Fact]
    public void Moving_the_volumes_stores_them_and_silences_or_scales_effects_and_music_at_once()
    {
        using var level = new Level();
        level.Scene.Host.Step();
        var audio = AudioManager.Of(level.Scene.Host.Runtime)!;
        // Baseline taken while the stored volume is at its default of 100, so later checks can
        // expect shares of it: 0.6 at 60 and 0.3 at 30.
        var fullMusic = level.Music.music.Volume;
        level.Top.SettingsPressed();
        var panel = level.Panel!;
        Assert.True(level.Music.music.IsPlaying);

        // Four steps down on the music, then the effects all the way down: the switch stays on while either sounds.
        panel.musicSlider!.StepBy(-4);
        Assert.Equal((60, 100, true), (GameData.MusicVolume, GameData.EffectsVolume, GameData.MusicSetting));
        Assert.Equal(fullMusic * 0.6f, level.Music.music.Volume, 4);
        Assert.Equal("60%", panel.musicValueTextMesh!.Text);
        // Twenty steps would be 200 points, so this also shows that the slider stops at 0.
        panel.effectsSlider!.StepBy(-20);
        Assert.Equal((60, 0, true), (GameData.MusicVolume, GameData.EffectsVolume, GameData.MusicSetting));
        // Effects at 0 disable the sound player, though MusicSetting stays true because the music
        // is still at 60. The button sound must then create no TempAudio object.
        Assert.False(audio.IsEnabled);
        audio.PlayButtonPressAudio();
        Assert.DoesNotContain(level.Scene.Host.Runtime.FindAll<AudioSource>(), s => s.Name.StartsWith("TempAudio(", StringComparison.Ordinal));
        Assert.True(level.Music.music.IsPlaying);

        // Both at 0: the stored switch an older build reads says sound off, and the music stops.
        panel.musicSlider.StepBy(-10);
        // The default of -1 tells a stored 0 apart from a key that was not written.
        Assert.Equal(0, level.Scene.Host.Runtime.Store.GetInt(GameData.MusicSettingKey, -1));
        Assert.False(level.Music.music.Enabled);
        Assert.False(level.Music.music.IsPlaying);

        // Effects back up: sounds play at their share of the slot's volume; the music stays where it was put.
        panel.effectsSlider.StepBy(5);
        Assert.Equal((0, 50, true), (GameData.MusicVolume, GameData.EffectsVolume, GameData.MusicSetting));
        audio.PlayButtonPressAudio();
        var sound = Assert.Single(level.Scene.Host.Runtime.FindAll<AudioSource>(), s => s.Name.StartsWith("TempAudio(", StringComparison.Ordinal));
        // The slot's own volume is scaled by the setting: 50 gives half of it.
        Assert.Equal(audio.buttonPress.volume * 0.5f, sound.Volume, 4);
        Assert.False(level.Music.music.IsPlaying);
        // Leaving 0 must start the stopped source again as well as set its volume, here 30 percent
        // of the baseline.
        panel.musicSlider.StepBy(3);
        Assert.True(level.Music.music.IsPlaying);
        Assert.Equal(fullMusic * 0.3f, level.Music.music.Volume, 4);
    }

    [Fact]
    public void Toggling_haptics_stores_it_and_switches_the_haptics_at_once()
    {
        using var level = new Level(beforeLoad: _ => GameData.HapticsSetting = true);
        // The stored setting and the live switch both start on, so the first toggle has to turn
        // both off.
        level.Scene.Host.Runtime.Haptics.Enabled = true;
        level.Top.SettingsPressed();
        var panel = level.Panel!;

        panel.ToggleHaptics();
        Assert.Equal((false, false, "Vibration: off"), (GameData.HapticsSetting, level.Scene.Host.Runtime.Haptics.Enabled, level.Shown.Vibration));
        panel.ToggleHaptics();
        Assert.Equal((true, true, "Vibration: on"), (GameData.HapticsSetting, level.Scene.Host.Runtime.Haptics.Enabled, level.Shown.Vibration));
    }

    // Vibration is offered only while a pad that can rumble is plugged in, and follows one plugged in or out.
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_vibration_switch_shows_only_with_a_pad_that_rumbles(bool connected, bool rumbles, bool shown)
    {
        using var level = new Level();
        var pad = level.Scene.Host.Runtime.Input.Pad;
        (pad.Connected, pad.HasRumble) = (connected, rumbles);
        level.Top.SettingsPressed();
        // A connected pad without rumble is not enough; the second row covers that case.
        Assert.Equal(shown, level.Panel!.vibrationRow!.ActiveSelf);

        (pad.Connected, pad.HasRumble) = (!shown, !shown);
        // The pad changes while the panel is open, so the row must be refreshed by a frame and not
        // just on opening.
        level.Scene.Host.Step();
        Assert.Equal(!shown, level.Panel!.vibrationRow!.ActiveSelf);
    }

    [Theory]
    [InlineData(100, 125)]
    [InlineData(125, 150)]
    [InlineData(150, 100)]
    public void The_text_size_steps_round_and_reaches_the_labels_at_once(int from, int to)
    {
        // The sizes form a ring, 100 to 125 to 150 and back to 100, with one row for each step.
        using var level = new Level(beforeLoad: _ => GameData.TextSize = from);
        level.Top.SettingsPressed();
        level.Panel!.NextTextSizePressed();
        Assert.Equal(to, GameData.TextSize);
        // The percentage becomes a factor for the screen, so 125 gives 1.25 without reopening the
        // panel or loading a scene.
        Assert.Equal(to / 100f, level.Scene.Host.Runtime.Screen.TextScale);
        Assert.Equal("Text size: " + to + "%", level.Panel.textSizeTextMesh!.Text);
    }

    [Fact]
    public void Without_a_panel_template_the_button_reports_it_and_does_not_freeze_the_game()
    {
        using var level = new Level(withPanelTemplate: false);
        // Capturing starts before the press so that the reported error lands in this log.
        using var log = Log.Capture();
        level.Top.SettingsPressed();
        Assert.Single(log.Errors);
        // The game must keep running here: with no panel on screen there would be no close button
        // to end a pause.
        Assert.Equal(1f, level.Scene.Host.Runtime.TimeView.TimeScale);
        Assert.Null(level.Panel);
    }
}
