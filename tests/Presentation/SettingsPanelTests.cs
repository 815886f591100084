using MatchStack.Engine.Audio;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Timing;
using MatchStack.Game;
using MatchStack.Presentation;
using MatchStack.Tests.Guidance;

using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Presentation;

public sealed class SettingsPanelTests
{
    private static ObjectTemplate PanelTemplate() => new("SettingsPanel", () =>
    {
        var root = new GameObject("SettingsPanel", rect: true);
        var panel = root.AddComponent<SettingsPanel>();
        GameObject Icon(string name)
        {
            var go = new GameObject(name, rect: true);
            go.Transform.SetParent(root.Transform, false);
            return go;
        }

        panel.soundOnIcon = Icon("SoundOn");
        panel.soundOffIcon = Icon("SoundOff");
        panel.hapticsOnIcon = Icon("HapticsOn");
        panel.hapticsOffIcon = Icon("HapticsOff");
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
                    Music = music.AddComponent<MusicManager>();
                };
            });
        }

        public TestLevel Scene { get; }

        public TopUICanvas Top { get; private set; } = null!;

        public MusicManager Music { get; private set; } = null!;

        public SettingsPanel? Panel => Scene.Host.Runtime.FindAll<SettingsPanel>().SingleOrDefault();

        public (bool SoundOn, bool SoundOff, bool HapticsOn, bool HapticsOff) Icons =>
            (Panel!.soundOnIcon.ActiveSelf, Panel.soundOffIcon.ActiveSelf, Panel.hapticsOnIcon.ActiveSelf, Panel.hapticsOffIcon.ActiveSelf);

        public void Dispose() => Scene.Dispose();
    }

    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(false, null, false, true)]
    [InlineData(null, false, true, false)]
    [InlineData(false, true, false, true)]
    public void The_icons_show_the_stored_settings(bool? sound, bool? haptics, bool soundShown, bool hapticsShown)
    {
        using var level = new Level(beforeLoad: engine =>
        {
            if (sound is { } s)
            {
                GameData.Of(engine).MusicSetting = s;
            }

            if (haptics is { } h)
            {
                GameData.Of(engine).HapticsSetting = h;
            }
        });

        level.Top.SettingsPressed();
        Assert.Equal((soundShown, !soundShown, hapticsShown, !hapticsShown), level.Icons);
    }

    [Fact]
    public void Opening_pauses_and_closing_resumes_with_the_normal_fixed_step()
    {
        using var level = new Level();
        var screens = new List<string>();
        GameSignals.Of(level.Scene.Host.Runtime).ScreenShown += screens.Add;
        level.Scene.Host.Runtime.TimeView.TimeScale = 0.5f;
        level.Top.SettingsPressed();
        Assert.NotNull(level.Panel);
        Assert.Null(level.Panel!.Transform.Parent);
        Assert.Equal((0f, 0f), (level.Scene.Host.Runtime.TimeView.TimeScale, level.Scene.Host.Runtime.TimeView.FixedDeltaTime));
        Assert.Equal(new[] { "SettingsPanel" }, screens);

        var gameTime = level.Scene.Host.Runtime.TimeView.GameTime;
        level.Scene.Host.Advance(1);
        Assert.Equal(gameTime, level.Scene.Host.Runtime.TimeView.GameTime);

        level.Panel.ClosePressed();
        Assert.Equal((1f, 0.02f), (level.Scene.Host.Runtime.TimeView.TimeScale, level.Scene.Host.Runtime.TimeView.FixedDeltaTime));
        level.Scene.Host.Step();
        Assert.Null(level.Panel);
    }

    [Fact]
    public void Toggling_sound_stores_it_and_applies_it_to_effects_and_music_at_once()
    {
        using var level = new Level();
        level.Scene.Host.Step();
        var audio = AudioManager.Of(level.Scene.Host.Runtime)!;
        level.Top.SettingsPressed();
        var panel = level.Panel!;
        Assert.True(level.Music.music.IsPlaying);

        panel.ToggleSounds();
        Assert.False(GameData.Of(level.Scene.Host.Runtime).MusicSetting);
        Assert.Equal(0, level.Scene.Host.Runtime.Store.GetInt(GameData.MusicSettingKey, -1));
        Assert.False(audio.IsEnabled);
        Assert.False(level.Music.music.Enabled);
        Assert.False(level.Music.music.IsPlaying);
        Assert.Equal((false, true), (level.Icons.SoundOn, level.Icons.SoundOff));
        audio.PlayButtonPressAudio();
        Assert.DoesNotContain(level.Scene.Host.Runtime.FindAll<AudioSource>(), s => s.Name.StartsWith("TempAudio(", StringComparison.Ordinal));

        panel.ToggleSounds();
        Assert.True(GameData.Of(level.Scene.Host.Runtime).MusicSetting);
        Assert.True(audio.IsEnabled);
        Assert.True(level.Music.music.Enabled);
        Assert.True(level.Music.music.IsPlaying);
        Assert.Equal((true, false), (level.Icons.SoundOn, level.Icons.SoundOff));
    }

    [Fact]
    public void Toggling_haptics_stores_it_and_switches_the_haptics_at_once()
    {
        using var level = new Level(beforeLoad: engine => GameData.Of(engine).HapticsSetting = true);
        level.Scene.Host.Runtime.Haptics.Enabled = true;
        level.Top.SettingsPressed();
        var panel = level.Panel!;

        panel.ToggleHaptics();
        Assert.Equal((false, false, true), (GameData.Of(level.Scene.Host.Runtime).HapticsSetting, level.Scene.Host.Runtime.Haptics.Enabled, level.Icons.HapticsOff));
        panel.ToggleHaptics();
        Assert.Equal((true, true, true), (GameData.Of(level.Scene.Host.Runtime).HapticsSetting, level.Scene.Host.Runtime.Haptics.Enabled, level.Icons.HapticsOn));
    }

    [Fact]
    public void Without_a_panel_template_the_button_reports_it_and_does_not_freeze_the_game()
    {
        using var level = new Level(withPanelTemplate: false);
        using var log = Log.Capture();
        level.Top.SettingsPressed();
        Assert.Single(log.Errors);
        Assert.Equal(1f, level.Scene.Host.Runtime.TimeView.TimeScale);
        Assert.Null(level.Panel);
    }
}
