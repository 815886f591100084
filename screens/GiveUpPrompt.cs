using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Screens;

/// <summary>
/// Asks once before an attempt under way is thrown away (a restart from the offer, the back arrow, closing the
/// window). The game waits while it is up; keeping on puts the time back as it was.
/// </summary>
public sealed class GiveUpPrompt : Component
{
    public const string Question = "Give up this attempt?";

    /// <summary>The screen name the prompt's appearance carries.</summary>
    public const string ScreenName = nameof(GiveUpPrompt);

    public TextLabel? messageTextMesh;
    public Button? giveUpButton;
    public Button? keepPlayingButton;

    private Action? _onGiveUp;
    private float _timeScaleBefore = 1f;
    private bool _answered;

    /// <summary>The prompt that is up, if any.</summary>
    public static GiveUpPrompt? Current()
    {
        foreach (var prompt in SceneManager.FindAll<GiveUpPrompt>())
        {
            if (!prompt.IsDestroyed && !prompt.GameObject.IsDestroyPending && !prompt._answered)
            {
                return prompt;
            }
        }

        return null;
    }

    /// <summary>
    /// Runs <paramref name="giveUp"/> at once when nothing would be lost, or when no prompt can be shown;
    /// otherwise shows the question. While a prompt is up a second ask does not stack another one.
    /// </summary>
    public static void AskThen(Action giveUp)
    {
        if (GameManager.Instance is not { IsDestroyed: false, IsAttemptUnderway: true } manager
            || manager.Prefabs.giveUpPromptPrefab is not { } template)
        {
            giveUp();
            return;
        }

        if (Current() is not null)
        {
            return;
        }

        var go = EngineObject.Instantiate(template);
        if (go.GetComponent<GiveUpPrompt>() is not { } prompt)
        {
            EngineObject.Destroy(go);
            giveUp();
            return;
        }

        prompt._onGiveUp = giveUp;
        prompt._timeScaleBefore = MatchStack.Engine.Timing.Time.TimeScale;
        prompt.messageTextMesh?.Text = Question;
        TimeManager.SetTimeScale(0f);
        GameSignals.RaiseScreen(ScreenName);
    }

    public void GiveUpPressed()
    {
        if (_answered)
        {
            return;
        }

        // No click sound: what follows (a restart, the map, the window closing) is the answer.
        _answered = true;
        Destroy(GameObject);
        _onGiveUp?.Invoke();
    }

    public void KeepPlayingPressed()
    {
        if (_answered)
        {
            return;
        }

        _answered = true;
        AudioManager.Instance?.PlayButtonPressAudio();
        TimeManager.SetTimeScale(_timeScaleBefore);
        Destroy(GameObject);
    }
}
