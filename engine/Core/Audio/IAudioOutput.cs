namespace MatchStack.Engine.Audio;

/// <summary>Where audio sources send their sound. The desktop backend plays it; the headless one records it.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice; returns a handle for <see cref="Stop"/> and <see cref="IsPlaying"/>.</summary>
    object? Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(object? voice);

    bool IsPlaying(object? voice);

    void SetVolume(object? voice, float volume);

    /// <summary>Called once per frame to keep streams fed and finished voices released.</summary>
    void Update();
}
