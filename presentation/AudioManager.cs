/*
 * Gives the game's sound calls one component to live on, reached through a static accessor. The
 * accessor and the play methods throw NotImplementedException when called; only the IsEnabled flag
 * holds state.
 */
using MatchStack.Engine;

namespace MatchStack.Presentation;

/// <summary>The game's twelve sound effects. Placeholder bodies until sound lands.</summary>
public sealed class AudioManager : Component
{
    /// <summary>
    /// The getter throws instead of returning null, so `Instance?.PlayWinAudio()` fails before its
    /// null check is reached.
    /// </summary>
    public static AudioManager? Instance => throw new NotImplementedException();

    /// <summary>
    /// False until set; the play methods do not read it, so they throw whichever value it has.
    /// </summary>
    public bool IsEnabled { get; set; }

    public void PlayPhaseStartAudio() => throw new NotImplementedException();

    public void PlayDeckPressAudio() => throw new NotImplementedException();

    public void PlayCardPressAudio() => throw new NotImplementedException();

    public void PlayWrongCardAudio() => throw new NotImplementedException();

    /// <summary>
    /// The multiplier is not read, so zero or negative values end in the same exception.
    /// </summary>
    public void PlayComboAudio(int multiplier) => throw new NotImplementedException();

    public void PlayComboBombFuseAudio() => throw new NotImplementedException();

    public void PlayComboBombAudio() => throw new NotImplementedException();

    public void PlayButtonPressAudio() => throw new NotImplementedException();

    public void PlayWinAudio() => throw new NotImplementedException();

    public void PlayLoseAudio() => throw new NotImplementedException();

    public void PlayBonusChestAppearAudio() => throw new NotImplementedException();

    public void PlayBonusChestOpenAudio() => throw new NotImplementedException();
}
