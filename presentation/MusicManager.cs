using MatchStack.Engine;

namespace MatchStack.Presentation;

/// <summary>The background music. Placeholder bodies until sound lands.</summary>
public sealed class MusicManager : Component
{
    public AudioSource music = null!;

    public static MusicManager? Instance { get; set; }

    public void SetMusicSetting(bool value) => throw new NotImplementedException();
}
