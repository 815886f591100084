using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.Audio;

/// <summary>Plays one clip with a volume and pitch, once or looping. With PlayOnEnable it starts whenever it becomes enabled.</summary>
public sealed class AudioSource : Component
{
    private object? _voice;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            EngineOrNone?.Audio.SetVolume(_voice, value);
        }
    }

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Start playing by itself whenever the source becomes enabled.</summary>
    public bool PlayOnEnable { get; set; }

    public bool IsPlaying => _voice is not null && (EngineOrNone?.Audio.IsPlaying(_voice) ?? false);

    public void Play()
    {
        Stop();
        if (Clip is null || EngineOrNone is not { } rt)
        {
            return;
        }

        _voice = rt.Audio.Play(Clip, _volume, Pitch, Loop);
    }

    public void Stop()
    {
        if (_voice is not null)
        {
            EngineOrNone?.Audio.Stop(_voice);
            _voice = null;
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
