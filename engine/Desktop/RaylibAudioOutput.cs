using System.Runtime.InteropServices;
using MatchStack.Engine.Audio;
using MatchStack.Engine.Diagnostics;
using Raylib_cs;

namespace MatchStack.Desktop;

/// <summary>
/// Plays the game's generated clips through Raylib's audio device. One-shots overlap freely: each clip keeps a few
/// aliases of one loaded sound, so the same sound can ring several times at once with its own pitch and volume.
/// Looping voices (music) stream from an in-memory WAV. Whether a voice still plays is judged from its start time
/// and length, which holds even on a device that reports no playback state.
/// While the window is away (minimised, or it lost the focus it had) the device is closed, since its thread runs
/// even when nothing plays; music remembers where it was and goes on from there on return, and music started while
/// away starts then. One-shots ringing at that moment are cut, and none start while away.
/// While the game is paused (a panel or a question up) the music holds where it is, and once no sound has rung for
/// a moment the device is closed as well; a sound the paused game plays (a button's click) opens it again.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int MaxVoicesPerClip = 8;

    /// <summary>Seconds a paused game's device stays open after its last sound ended, for the next click.</summary>
    public const double PausedRestAfter = 1.0;

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, NativeWave> _streams = new(ReferenceEqualityComparer.Instance);
    private readonly List<MusicVoice> _music = new();
    private readonly Func<double> _now;
    private readonly WindowAway _away = new();
    private readonly Func<bool> _paused;
    private double _soundsEndAt = double.NegativeInfinity;
    private bool _musicHeld;
    private bool _disposed;
    private bool _suspended;
    private bool _deviceGone;

    private RaylibAudioOutput(Func<double> now, Func<bool> paused) => (_now, _paused) = (now, paused);

    /// <summary>
    /// Opens the audio device; null (after one log line) when there is none, so the caller keeps a silent output.
    /// <paramref name="paused"/> says whether the game is paused now.
    /// </summary>
    public static RaylibAudioOutput? TryOpen(Func<bool> paused)
    {
        ArgumentNullException.ThrowIfNull(paused);
        if (!SoundSystemProbe.HasSoundSystem())
        {
            Log.Info("No sound system found; the game runs without sound.");
            return null;
        }

        // Raylib reports a missing device itself, at length; the game says it once, in its own words.
        AlsaQuiet.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device found; the game runs without sound.");
            return null;
        }

        return new RaylibAudioOutput(() => Raylib.GetTime(), paused);
    }

    public object? Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (_suspended && !loop && !_away.Away && !_disposed && !_deviceGone && clip.Samples.Length > 0 && clip.SampleRate > 0)
        {
            // Resting for a pause, not away: the paused game's own sounds still ring.
            Resume();
        }

        if (_disposed || _deviceGone || clip.Samples.Length == 0 || clip.SampleRate <= 0 || (_suspended && !loop))
        {
            return null;
        }

        pitch = Math.Clamp(float.IsFinite(pitch) ? pitch : 1f, 0.05f, 8f);
        volume = Math.Max(0f, float.IsFinite(volume) ? volume : 1f);
        return loop ? PlayLooping(clip, volume, pitch) : PlayOnce(clip, volume, pitch);
    }

    public void Stop(object? voice)
    {
        switch (voice)
        {
            case OneShot shot when shot.IsCurrent:
                Raylib.StopSound(shot.Owner.Aliases[shot.Slot]);
                shot.Stopped = true;
                break;
            case OneShot shot:
                shot.Stopped = true;
                break;
            case MusicVoice music:
                StopMusic(music);
                break;
        }
    }

    public bool IsPlaying(object? voice) => voice switch
    {
        OneShot shot => shot.IsCurrent && !shot.Stopped && _now() < shot.EndsAt,
        MusicVoice music => !music.Stopped,
        _ => false,
    };

    public void SetVolume(object? voice, float volume)
    {
        volume = Math.Max(0f, float.IsFinite(volume) ? volume : 1f);
        switch (voice)
        {
            case OneShot { IsCurrent: true, Stopped: false } shot:
                Raylib.SetSoundVolume(shot.Owner.Aliases[shot.Slot], volume);
                break;
            case MusicVoice { Stopped: false } music:
                music.Volume = volume;
                if (music.Loaded)
                {
                    Raylib.SetMusicVolume(music.Music, volume);
                }

                break;
        }
    }

    public void Update()
    {
        if (_disposed || _deviceGone)
        {
            return;
        }

        var away = _away.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
        var paused = _paused();
        if (paused != _musicHeld)
        {
            _musicHeld = paused;
            HoldMusic(paused);
        }

        if (Rests(away, paused, _now(), _soundsEndAt))
        {
            if (!_suspended)
            {
                Suspend();
            }
        }
        else if (_suspended && !away && !paused)
        {
            Resume();
        }

        foreach (var music in _music)
        {
            if (music.Loaded)
            {
                Raylib.UpdateMusicStream(music.Music);
            }
        }
    }

    /// <summary>
    /// Whether the device should be closed: while the window is away, and while the game is paused once its last
    /// sound ended <see cref="PausedRestAfter"/> seconds ago (<paramref name="soundsEndAt"/>, on the clock of
    /// <paramref name="now"/>).
    /// </summary>
    public static bool Rests(bool away, bool paused, double now, double soundsEndAt) =>
        away || (paused && now - soundsEndAt >= PausedRestAfter);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var music in _music.ToArray())
        {
            StopMusic(music);
        }

        UnloadSounds();
        foreach (var wave in _streams.Values)
        {
            wave.Free();
        }

        _streams.Clear();
        if (!_suspended && !_deviceGone)
        {
            Raylib.CloseAudioDevice();
        }
    }

    // Music keeps its place and its settings; the sounds are loaded again when next played.
    private void Suspend()
    {
        foreach (var music in _music)
        {
            if (music.Loaded)
            {
                music.ResumeAt = Raylib.GetMusicTimePlayed(music.Music);
                Unload(music);
            }
        }

        UnloadSounds();
        Raylib.CloseAudioDevice();
        _suspended = true;
    }

    private void Resume()
    {
        _suspended = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            // Gone while away (unplugged, taken): the game goes on silent, as it does with no device at start.
            Log.Info("The audio device did not open again; the game goes on without sound.");
            _deviceGone = true;
            foreach (var music in _music)
            {
                music.Stopped = true;
            }

            _music.Clear();
            return;
        }

        foreach (var music in _music)
        {
            Load(music);
            if (music.ResumeAt > 0f)
            {
                Raylib.SeekMusicStream(music.Music, music.ResumeAt);
            }
        }

        HoldMusic(_musicHeld);
    }

    // A paused game's music holds its place on the open device and goes on from there.
    private void HoldMusic(bool hold)
    {
        foreach (var music in _music)
        {
            if (!music.Loaded)
            {
                continue;
            }

            if (hold)
            {
                Raylib.PauseMusicStream(music.Music);
            }
            else
            {
                Raylib.ResumeMusicStream(music.Music);
            }
        }
    }

    // Every one-shot ringing now ends: its slot is emptied, so stopping it later touches no unloaded sound.
    private void UnloadSounds()
    {
        foreach (var sounds in _clips.Values)
        {
            for (var i = 0; i < sounds.Current.Count; i++)
            {
                if (sounds.Current[i] is { } shot)
                {
                    shot.Stopped = true;
                }

                sounds.Current[i] = null;
            }

            for (var i = 1; i < sounds.Aliases.Count; i++)
            {
                Raylib.UnloadSoundAlias(sounds.Aliases[i]);
            }

            Raylib.UnloadSound(sounds.Aliases[0]);
        }

        _clips.Clear();
    }

    private OneShot PlayOnce(AudioClip clip, float volume, float pitch)
    {
        if (!_clips.TryGetValue(clip, out var sounds))
        {
            sounds = new ClipSounds(LoadSound(clip));
            _clips[clip] = sounds;
        }

        var now = _now();
        var slot = sounds.FreeSlot(now);
        if (slot < 0)
        {
            if (sounds.Aliases.Count < MaxVoicesPerClip)
            {
                sounds.Aliases.Add(Raylib.LoadSoundAlias(sounds.Aliases[0]));
                sounds.Current.Add(null);
                slot = sounds.Aliases.Count - 1;
            }
            else
            {
                slot = sounds.OldestSlot();
            }
        }

        var sound = sounds.Aliases[slot];
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
        var shot = new OneShot(sounds, slot, now, now + (clip.Length / pitch));
        _soundsEndAt = Math.Max(_soundsEndAt, shot.EndsAt);
        sounds.Current[slot] = shot;
        return shot;
    }

    private static unsafe Sound LoadSound(AudioClip clip)
    {
        fixed (float* samples = clip.Samples)
        {
            // 32-bit samples are taken as floats; Raylib converts them to the device format.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private MusicVoice PlayLooping(AudioClip clip, float volume, float pitch)
    {
        if (!_streams.TryGetValue(clip, out var wave))
        {
            wave = NativeWave.From(WaveFile.Encode(clip.Samples, clip.SampleRate));
            _streams[clip] = wave;
        }

        var voice = new MusicVoice(wave, volume, pitch);
        if (!_suspended)
        {
            Load(voice);
            if (_musicHeld)
            {
                Raylib.PauseMusicStream(voice.Music);
            }
        }

        _music.Add(voice);
        return voice;
    }

    private static unsafe void Load(MusicVoice voice)
    {
        // The stream reads from this memory for as long as it plays, so the memory lives as long as the output.
        Music music;
        fixed (byte* fileType = ".wav"u8)
        {
            // UTF-8 literals end in a zero byte, as the C side expects.
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, (byte*)voice.Wave.Data, voice.Wave.Size);
        }

        music.Looping = true;
        Raylib.SetMusicVolume(music, voice.Volume);
        Raylib.SetMusicPitch(music, voice.Pitch);
        Raylib.PlayMusicStream(music);
        voice.Music = music;
        voice.Loaded = true;
    }

    private static void Unload(MusicVoice voice)
    {
        Raylib.StopMusicStream(voice.Music);
        Raylib.UnloadMusicStream(voice.Music);
        voice.Loaded = false;
    }

    private void StopMusic(MusicVoice music)
    {
        if (music.Stopped)
        {
            return;
        }

        music.Stopped = true;
        if (music.Loaded)
        {
            Unload(music);
        }

        _music.Remove(music);
    }

    private sealed class ClipSounds
    {
        public ClipSounds(Sound sound)
        {
            Aliases.Add(sound);
            Current.Add(null);
        }

        /// <summary>The loaded sound first, then aliases that share its samples.</summary>
        public List<Sound> Aliases { get; } = new();

        public List<OneShot?> Current { get; } = new();

        public int FreeSlot(double now)
        {
            for (var i = 0; i < Current.Count; i++)
            {
                if (Current[i] is not { } shot || shot.Stopped || now >= shot.EndsAt)
                {
                    return i;
                }
            }

            return -1;
        }

        public int OldestSlot()
        {
            var oldest = 0;
            for (var i = 1; i < Current.Count; i++)
            {
                if (Current[i]!.StartedAt < Current[oldest]!.StartedAt)
                {
                    oldest = i;
                }
            }

            return oldest;
        }
    }

    private sealed class OneShot(ClipSounds owner, int slot, double startedAt, double endsAt)
    {
        public ClipSounds Owner { get; } = owner;

        public int Slot { get; } = slot;

        public double StartedAt { get; } = startedAt;

        public double EndsAt { get; } = endsAt;

        public bool Stopped { get; set; }

        /// <summary>False once a newer play took this voice's slot.</summary>
        public bool IsCurrent => ReferenceEquals(Owner.Current[Slot], this);
    }

    private sealed class MusicVoice(NativeWave wave, float volume, float pitch)
    {
        public NativeWave Wave { get; } = wave;

        public float Volume { get; set; } = volume;

        public float Pitch { get; } = pitch;

        /// <summary>The stream on the open device; none while the device is closed.</summary>
        public Music Music { get; set; }

        public bool Loaded { get; set; }

        /// <summary>Seconds into the music when the device closed.</summary>
        public float ResumeAt { get; set; }

        public bool Stopped { get; set; }
    }

    private sealed unsafe class NativeWave
    {
        private NativeWave(nint data, int size)
        {
            Data = data;
            Size = size;
        }

        public nint Data { get; private set; }

        public int Size { get; }

        public static NativeWave From(byte[] bytes)
        {
            var data = (nint)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>((void*)data, bytes.Length));
            return new NativeWave(data, bytes.Length);
        }

        public void Free()
        {
            if (Data != 0)
            {
                NativeMemory.Free((void*)Data);
                Data = 0;
            }
        }
    }
}
