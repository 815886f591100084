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

    /// <summary>The same question before quitting the game from the home screen.</summary>
    public const string QuitQuestion = "Quit the game?";

    public const string QuitDetail = "Your progress is saved.";

    public TextLabel? messageTextMesh;
    public TextLabel? detailTextMesh;
    public TextLabel? giveUpCaption;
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

    /// <summary>The level's back button: normal time, then the level selection scene; an attempt under way asks first.</summary>
    public static void LeaveLevel() => AskThen(static () =>
    {
        TimeManager.SetTimeScale(1f);
        SceneManager.LoadScene("LevelSelection");
    });

    /// <summary>The puzzle's restart button: the same level afresh; an attempt under way asks first.</summary>
    public static void RestartLevel() => AskThen(static () =>
    {
        AudioManager.Instance?.PlayButtonPressAudio();
        TimeManager.SetTimeScale(1f);
        SceneManager.LoadScene("Level");
    });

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

        Show(template, Question, null, null, giveUp);
    }

    /// <summary>
    /// Shows the prompt from a template with its own words (null keeps the template's) and runs
    /// <paramref name="confirm"/> when the player confirms. Without a prompt to show, it runs at once.
    /// </summary>
    public static GiveUpPrompt? Show(ObjectTemplate? template, string question, string? detail, string? confirmCaption, Action confirm)
    {
        if (Current() is { } up)
        {
            return up;
        }

        if (template is null || EngineObject.Instantiate(template) is not { } go)
        {
            confirm();
            return null;
        }

        if (go.GetComponent<GiveUpPrompt>() is not { } prompt)
        {
            EngineObject.Destroy(go);
            confirm();
            return null;
        }

        prompt._onGiveUp = confirm;
        prompt._timeScaleBefore = MatchStack.Engine.Timing.Time.TimeScale;
        prompt.messageTextMesh?.Text = question;
        if (detail is not null)
        {
            prompt.detailTextMesh?.Text = detail;
        }

        if (confirmCaption is not null)
        {
            prompt.giveUpCaption?.Text = confirmCaption;
        }

        TimeManager.SetTimeScale(0f);
        GameSignals.RaiseScreen(ScreenName);
        return prompt;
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
