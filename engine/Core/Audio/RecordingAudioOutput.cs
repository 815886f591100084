using MatchStack.Engine.Hosting;

namespace MatchStack.Engine.Audio;

/// <summary>One recorded play.</summary>
public readonly record struct PlayedSound(string ClipName, float Volume, float Pitch, bool Loop, long Frame);

/// <summary>Headless output: plays nothing and records every start, for tests and the trace.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public List<PlayedSound> Played { get; } = new();

    /// <summary>False for a long run that wants no list of every sound (it would grow without end).</summary>
    public bool KeepsPlays { get; set; } = true;

    public object? Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (KeepsPlays)
        {
            Played.Add(new PlayedSound(clip.Name, volume, pitch, loop, EngineRuntime.Current?.Clock.FrameCount ?? 0));
        }

        return new Voice(loop, EngineRuntime.Current?.Clock.RealTime ?? 0, clip.Length / Math.Max(0.01f, pitch));
    }

    public void Stop(object? voice)
    {
        if (voice is Voice v)
        {
            v.Stopped = true;
        }
    }

    public bool IsPlaying(object? voice) =>
        voice is Voice v && !v.Stopped && (v.Loop || (EngineRuntime.Current?.Clock.RealTime ?? 0) < v.StartedAt + v.Duration);

    public void SetVolume(object? voice, float volume)
    {
    }

    public void Update()
    {
    }

    private sealed class Voice(bool loop, double startedAt, double duration)
    {
        public bool Loop { get; } = loop;

        public double StartedAt { get; } = startedAt;

        public double Duration { get; } = duration;

        public bool Stopped { get; set; }
    }
}
