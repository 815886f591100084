/*
 * Checks the sound player, which plays a slot's clip on a temporary object of its own, and the
 * music manager, which outlives scene loads. Tests build a small scene holding one of them, call
 * it directly and compare three traces: the TempAudio objects in the scene, the sounds recorded by
 * the headless host and the SoundPlayed signal. Clips are blank sample arrays with telling names,
 * since length and name are what the checks need. A stored sound setting has to be written before
 * the scene loads, because the managers take it up as they are created.
 */
using MatchStack.Engine.Hosting;
using System.Numerics;
using MatchStack.Engine.Audio;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Objects;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Tests.Presentation;

public sealed class SoundTests
{
    /// <summary>
    /// Length is set by the sample count at 44100 per second, so 0.1 s is 4410 samples. Rounding
    /// keeps float error from dropping a sample.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.1f) => new(name, new float[(int)Math.Round(seconds * 44100)]);

    /// <summary>A sound player whose every slot has its own clip named after the slot, at volume 0.5.</summary>
    private static AudioManager FullManager()
    {
        var manager = new GameObject("Audio").AddComponent<AudioManager>();
        // Reflection finds the public AudioData fields, so a slot added later gets a clip without
        // a change here. Naming the clip after the field lets a test tell which slot was played.
        foreach (var field in typeof(AudioManager).GetFields().Where(f => f.FieldType == typeof(AudioData)))
        {
            field.SetValue(manager, new AudioData { audioClip = Clip(field.Name), volume = 0.5f });
        }

        return manager;
    }

    /// <summary>
    /// Collects SoundPlayed signals from its creation until it is disposed. Declared after the
    /// scene in a using, it unsubscribes before the host is disposed.
    /// </summary>
    private sealed class Recorder : IDisposable
    {
        private readonly GameSignals _signals;

        public Recorder(EngineRuntime runtime)
        {
            _signals = GameSignals.Of(runtime);
            _signals.SoundPlayed += OnSound;
        }

        public List<(string Slot, float Pitch)> Sounds { get; } = new();

        public void Dispose() => _signals.SoundPlayed -= OnSound;

        private void OnSound(string slot, float pitch) => Sounds.Add((slot, pitch));
    }

    /// <summary>
    /// Pairs a slot's field name with the call that should play it. The combo sound is left out
    /// because it takes a multiplier and has its own pitch test.
    /// </summary>
    public static TheoryData<string, Action<AudioManager>> Operations => new()
    {
        { "phaseStart", a => a.PlayPhaseStartAudio() },
        { "deckPress", a => a.PlayDeckPressAudio() },
        { "cardPress", a => a.PlayCardPressAudio() },
        { "wrongCard", a => a.PlayWrongCardAudio() },
        { "comboBombFuse", a => a.PlayComboBombFuseAudio() },
        { "comboBomb", a => a.PlayComboBombAudio() },
        { "buttonPress", a => a.PlayButtonPressAudio() },
        { "win", a => a.PlayWinAudio() },
        { "lose", a => a.PlayLoseAudio() },
        { "bonusChestAppear", a => a.PlayBonusChestAppearAudio() },
        { "bonusChestOpen", a => a.PlayBonusChestOpenAudio() },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_plays_its_slot_once_at_pitch_one_on_its_own_object(string slot, Action<AudioManager> play)
    {
        AudioManager? manager = null;
        using var scene = new PlainScene(() => manager = FullManager());
        using var recorder = new Recorder(scene.Runtime);

        play(manager!);

        var holder = Assert.Single(scene.ObjectsNamed("TempAudio("));
        Assert.Equal("TempAudio(" + slot + ")", holder.Name);
        Assert.Equal(Vector3.Zero, holder.Transform.Position);
        var source = holder.GetComponent<AudioSource>()!;
        Assert.Equal((1f, 0.5f, false), (source.Pitch, source.Volume, source.Loop));
        // The frame count still matches because no frame is stepped between the play call and this
        // check.
        Assert.Equal(new PlayedSound(slot, 0.5f, 1f, false, scene.Runtime.Clock.FrameCount), Assert.Single(scene.Host.RecordedAudio!.Played));
        Assert.Equal(new[] { (slot, 1f) }, recorder.Sounds);
    }

    /// <summary>
    /// The rows follow 1 + 0.1 × (multiplier − 1), held between 1 and 2: 4 gives 1.3, 11 reaches
    /// 2.0, 20 would give 2.9 and is cut to 2.0, and −5 would give 0.4 and is raised to 1.0.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(1, 1.0f)]
    [InlineData(2, 1.1f)]
    [InlineData(4, 1.3f)]
    [InlineData(6, 1.5f)]
    [InlineData(10, 1.9f)]
    [InlineData(11, 2.0f)]
    [InlineData(20, 2.0f)]
    [InlineData(-5, 1.0f)]
    public void The_combo_pitch_rises_a_tenth_per_card_between_one_and_two(int multiplier, float pitch)
    {
        AudioManager? manager = null;
        using var scene = new PlainScene(() => manager = FullManager());
        using var recorder = new Recorder(scene.Runtime);

        manager!.PlayComboAudio(multiplier);

        Assert.Equal(pitch, Assert.Single(scene.Host.RecordedAudio!.Played).Pitch, 5);
        Assert.Equal("combo", Assert.Single(recorder.Sounds).Slot);
        Assert.Equal(pitch, recorder.Sounds[0].Pitch, 5);
    }

    [Fact]
    public void With_sound_off_at_start_nothing_plays_until_it_is_turned_on()
    {
        AudioManager? manager = null;
        using var scene = new PlainScene(() => manager = FullManager(), beforeLoad: () => GameData.MusicSetting = false);
        using var recorder = new Recorder(scene.Runtime);
        Assert.False(manager!.IsEnabled);

        // The second value of a theory row is the play call, so the list above is reused to try
        // the operations on one manager.
        foreach (var play in Operations.Select(row => (Action<AudioManager>)row[1]))
        {
            play(manager);
        }

        manager.PlayComboAudio(3);
        // A frame passes so that a sound started late would be caught too.
        scene.Host.Step();
        Assert.Empty(scene.ObjectsNamed("TempAudio("));
        Assert.Empty(scene.Host.RecordedAudio!.Played);
        Assert.Empty(recorder.Sounds);

        // Enabling works on the live manager; no reload is needed.
        manager.IsEnabled = true;
        manager.PlayWinAudio();
        Assert.Single(scene.ObjectsNamed("TempAudio("));
    }

    [Fact]
    public void An_unset_clip_plays_nothing()
    {
        AudioManager? manager = null;
        using var scene = new PlainScene(() => manager = new GameObject("Audio").AddComponent<AudioManager>());
        using var log = Log.Capture();
        manager!.PlayWinAudio();
        manager.PlayComboAudio(4);
        Assert.Empty(scene.ObjectsNamed("TempAudio("));
        // An empty slot is a normal state, so it must not leave a log entry either.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_sound_object_lives_the_clip_length_plus_half_a_second_whatever_the_pitch()
    {
        AudioManager? manager = null;
        using var scene = new PlainScene(() =>
        {
            manager = new GameObject("Audio").AddComponent<AudioManager>();
            manager.combo = new AudioData { audioClip = Clip("long", 1.2f) };
        });
        scene.Host.Step();

        manager!.PlayComboAudio(11);
        Assert.Equal(2f, scene.Host.RecordedAudio!.Played[0].Pitch);
        // The object should last 1.2 + 0.5 = 1.7 s, and the checks fall at 1.65 and 1.75 s. At
        // pitch 2 the clip itself is over after 0.6 s, so a lifetime divided by pitch would fail
        // the first check.
        scene.Host.Advance(1.65);
        Assert.Single(scene.ObjectsNamed("TempAudio(long)"));
        scene.Host.Advance(0.1);
        Assert.Empty(scene.ObjectsNamed("TempAudio("));
    }

    [Fact]
    public void A_finished_sound_object_is_kept_and_the_next_play_of_its_clip_reuses_it_with_its_own_settings()
    {
        AudioManager? manager = null;
        using var scene = new PlainScene(() =>
        {
            manager = new GameObject("Audio").AddComponent<AudioManager>();
            manager.combo = new AudioData { audioClip = Clip("short", 0.1f), volume = 0.4f };
        });
        scene.Host.Step();

        manager!.PlayComboAudio(11);
        var first = Assert.Single(scene.ObjectsNamed("TempAudio(short)"));
        // One second is well past the 0.6 s lifetime of a 0.1 s clip, so the object has left the
        // list of live scene objects.
        scene.Host.Advance(1.0);
        Assert.Empty(scene.ObjectsNamed("TempAudio("));

        // The first play had pitch 2.0 and this one needs 1.1, so a setting left over on the
        // reused object would show.
        manager.PlayComboAudio(2);
        var second = Assert.Single(scene.ObjectsNamed("TempAudio(short)"));
        Assert.Same(first, second);
        var source = second.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.Equal(1.1f, source.Pitch, 5);
        Assert.Equal((0.4f, false), (source.Volume, source.Loop));
        Assert.Equal(1.1f, scene.Host.RecordedAudio!.Played[^1].Pitch, 5);
    }

    [Fact]
    public void Two_sounds_in_one_frame_get_two_objects_that_play_together()
    {
        AudioManager? manager = null;
        using var scene = new PlainScene(() => manager = FullManager());
        manager!.PlayCardPressAudio();
        manager.PlayComboAudio(2);
        Assert.Equal(2, scene.ObjectsNamed("TempAudio(").Count);
        Assert.Equal(new[] { "cardPress", "combo" }, scene.Host.RecordedAudio!.Played.Select(p => p.ClipName));
    }

    /// <summary>
    /// Clip and flags are set before the manager is added, so the source is ready when the manager
    /// first deals with it.
    /// </summary>
    private static MusicManager NewMusic(string name, AudioClip clip)
    {
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.PlayOnEnable = true;
        var manager = go.AddComponent<MusicManager>();
        manager.music = source;
        return manager;
    }

    [Fact]
    public void Music_survives_loads_and_a_newer_manager_replaces_the_older_one()
    {
        MusicManager? first = null;
        MusicManager? second = null;
        using var scene = new PlainScene(() => first = NewMusic("Music", Clip("tune", 2f)));
        scene.Host.Step();
        Assert.Same(first, MusicManager.Of(scene.Host.Runtime));
        // Being in the kept scene is what lets the manager survive the load of the next scene.
        Assert.Same(scene.Runtime.KeptScene, first!.GameObject.Scene);
        Assert.True(first.music.IsPlaying);

        scene.Load("Plain", () => new GameObject("Nothing"));
        scene.Host.Step();
        Assert.False(first.IsDestroyed);
        Assert.Same(first, MusicManager.Of(scene.Host.Runtime));

        // The newcomer wins: the older manager's object is destroyed, leaving one music object and
        // no two tunes at once.
        scene.Load("Again", () => second = NewMusic("Music", Clip("tune2", 2f)));
        scene.Host.Step();
        Assert.True(first.GameObject.IsDestroyed);
        Assert.Same(second, MusicManager.Of(scene.Host.Runtime));
        Assert.Same(scene.Runtime.KeptScene, second!.GameObject.Scene);
        Assert.True(second.music.IsPlaying);
        Assert.Single(scene.ObjectsNamed("Music"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_music_source_follows_the_stored_setting_at_creation_and_restarts_when_enabled(bool stored)
    {
        MusicManager? music = null;
        using var scene = new PlainScene(() => music = NewMusic("Music", Clip("tune", 2f)), beforeLoad: () => GameData.MusicSetting = stored);
        // Checked without stepping a frame, so the setting must already be applied when the load
        // returns.
        Assert.Equal(stored, music!.music.Enabled);
        Assert.Equal(stored, music.music.IsPlaying);

        music.SetMusicSetting(false);
        Assert.False(music.music.IsPlaying);
        // Drops the play recorded at creation when the setting was on, so the single entry
        // expected below can come from the restart alone.
        scene.Host.RecordedAudio!.Played.Clear();
        music.SetMusicSetting(true);
        Assert.True(music.music.IsPlaying);
        Assert.Equal("tune", Assert.Single(scene.Host.RecordedAudio.Played).ClipName);
    }
}
