using MatchStack.Engine.Audio;

namespace MatchStack.Game;

/// <summary>One sound slot: the clip (none keeps the slot silent) and its volume.</summary>
public sealed class AudioData
{
    public AudioClip? audioClip;
    public float volume = 1f;
}
