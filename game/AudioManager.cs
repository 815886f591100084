using MatchStack.Engine.Audio;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Util;

namespace MatchStack.Game;

/// <summary>The game's twelve one-shot sounds. Each play gets its own short-lived object, so sounds overlap freely.</summary>
public sealed class AudioManager : SingletonMB<AudioManager>
{
    public AudioData phaseStart = new();
    public AudioData deckPress = new();
    public AudioData cardPress = new();
    public AudioData wrongCard = new();
    public AudioData combo = new();
    public AudioData comboBombFuse = new();
    public AudioData comboBomb = new();
    public AudioData buttonPress = new();
    public AudioData win = new();
    public AudioData lose = new();
    public AudioData bonusChestAppear = new();
    public AudioData bonusChestOpen = new();

    public bool IsEnabled { get; set; }

    /// <summary>The effects volume, 0 to 1, applied over each slot's own volume.</summary>
    public float Volume { get; set; } = 1f;

    private bool IsDisabled => !IsEnabled;

    /// <summary>The combo sound rises a tenth per card and tops out an octave up.</summary>
    public static float ComboPitch(int multiplier) => Math.Clamp((multiplier * 0.1f) + 0.9f, 1f, 2f);

    public void PlayPhaseStartAudio() => PlayClip(nameof(phaseStart), phaseStart, 1f);

    public void PlayDeckPressAudio() => PlayClip(nameof(deckPress), deckPress, 1f);

    public void PlayCardPressAudio() => PlayClip(nameof(cardPress), cardPress, 1f);

    public void PlayWrongCardAudio() => PlayClip(nameof(wrongCard), wrongCard, 1f);

    public void PlayComboAudio(int multiplier) => PlayClip(nameof(combo), combo, ComboPitch(multiplier));

    public void PlayComboBombFuseAudio() => PlayClip(nameof(comboBombFuse), comboBombFuse, 1f);

    public void PlayComboBombAudio() => PlayClip(nameof(comboBomb), comboBomb, 1f);

    public void PlayButtonPressAudio() => PlayClip(nameof(buttonPress), buttonPress, 1f);

    public void PlayWinAudio() => PlayClip(nameof(win), win, 1f);

    public void PlayLoseAudio() => PlayClip(nameof(lose), lose, 1f);

    public void PlayBonusChestAppearAudio() => PlayClip(nameof(bonusChestAppear), bonusChestAppear, 1f);

    public void PlayBonusChestOpenAudio() => PlayClip(nameof(bonusChestOpen), bonusChestOpen, 1f);

    protected override void Awake() => ApplyVolume(GameData.EffectsVolume);

    /// <summary>Takes the stored effects volume (percent): silent at 0, and each play scaled by it.</summary>
    public void ApplyVolume(int percent)
    {
        Volume = Math.Clamp(percent, 0, 100) / 100f;
        IsEnabled = percent > 0;
    }

    // Every play has an object of its own; one template per clip lets the engine's pool keep them between plays
    // and across levels (a new level brings a new manager, not new clips).
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AudioClip, ObjectTemplate> Holders = new();

    private static ObjectTemplate HolderOf(AudioClip clip) =>
        Holders.GetValue(clip, static c =>
        {
            // Named once: a holder is built only when the pool has none waiting.
            var name = "TempAudio(" + c.Name + ")";
            return new ObjectTemplate(name, () =>
            {
                var holder = new GameObject(name);
                holder.AddComponent<SoundHolder>();
                holder.AddComponent<AudioSource>();
                return holder;
            });
        });

    private void PlayClip(string slot, AudioData? audioData, float pitch)
    {
        if (IsDisabled || audioData?.audioClip is not { } clip)
        {
            return;
        }

        var holder = InstantiatePooled(HolderOf(clip), null);
        var source = holder.GetComponent<AudioSource>()!;
        source.Pitch = pitch;
        source.Clip = clip;
        source.Volume = audioData.volume * Volume;
        source.Loop = false;
        source.Play();

        // The nominal length, whatever the pitch: a faster sound simply lingers silent a little longer.
        Destroy(holder, clip.Length + 0.5f);
        GameSignals.RaiseSound(slot, pitch);
    }
}
