using MatchStack.Engine.Audio;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Game;
using MatchStack.Util;

namespace MatchStack.Presentation;

/// <summary>
/// The background music: one source that survives scene loads. The newest manager wins, so a scene that brings
/// its own music replaces the one playing.
/// </summary>
public sealed class MusicManager : Component
{
    public AudioSource music = null!;

    private static readonly EngineLocal<MusicManager> InstanceSlot = new("MusicManager.Of(Engine)");

    /// <summary>The music player of the given engine (kept across scene loads).</summary>
    public static MusicManager? Of(EngineRuntime engine) => InstanceSlot[engine];

    /// <summary>Enables or silences the music; the source starts by itself whenever it becomes enabled.</summary>
    public void SetMusicSetting(bool value)
    {
        if (music is not null)
        {
            music.Enabled = value;
        }
    }

    protected override void Awake()
    {
        // Templates built in code may leave the reference unset; the source on the same object is the one meant.
        music ??= GetComponent<AudioSource>()!;

        if (SceneObjects.Live(InstanceSlot[Engine]) is { } other && !ReferenceEquals(other, this))
        {
            Destroy(other.GameObject);
        }

        InstanceSlot[Engine] = this;
        DontDestroyOnLoad(GameObject);
        SetMusicSetting(GameData.Of(Engine).MusicSetting);
    }
}
