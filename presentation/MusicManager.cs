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

    // The source's authored volume: the stored music volume scales it.
    private float _fullVolume = -1f;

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

    /// <summary>Takes the stored music volume (percent): silenced at 0, else playing at that share of its own volume.</summary>
    public void ApplyVolume(int percent)
    {
        if (music is null)
        {
            return;
        }

        if (_fullVolume < 0f)
        {
            _fullVolume = music.Volume;
        }

        music.Volume = _fullVolume * Math.Clamp(percent, 0, 100) / 100f;
        SetMusicSetting(percent > 0);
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
        ApplyVolume(GameData.MusicVolume);
    }
}
