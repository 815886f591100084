using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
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

    // The prompts of each engine from their waking in a scene to their destruction, so asking whether one is up walks
    // no tree: the built-in players and the keys ask several times a frame.
    private static readonly EngineLocal<List<GiveUpPrompt>> Live = new("The give-up prompts");

    /// <summary>The prompt of this engine that is up, if any: unanswered, on an active object in a loaded scene.</summary>
    public static GiveUpPrompt? Current(EngineRuntime engine)
    {
        if (Live[engine] is not { } live)
        {
            return null;
        }

        foreach (var prompt in live)
        {
            if (!prompt.IsDestroyed && !prompt.GameObject.IsDestroyPending && !prompt._answered && prompt.GameObject.IsLive && prompt.GameObject.ActiveInHierarchy)
            {
                return prompt;
            }
        }

        return null;
    }

    protected override void Awake() => (Live[Engine] ??= new List<GiveUpPrompt>()).Add(this);

    protected override void OnDestroy()
    {
        if (GameObject.Engine is { } engine)
        {
            Live[engine]?.Remove(this);
        }
    }

    /// <summary>The level's back button: normal time, then the level selection scene; an attempt under way asks first.</summary>
    public static void LeaveLevel(EngineRuntime engine) => AskThen(engine, () =>
    {
        TimeManager.SetTimeScale(engine.TimeView, 1f);
        engine.RequestSceneLoad("LevelSelection");
    });

    /// <summary>The puzzle's restart button: the same level afresh; an attempt under way asks first.</summary>
    public static void RestartLevel(EngineRuntime engine) => AskThen(engine, () =>
    {
        AudioManager.Of(engine)?.PlayButtonPressAudio();
        TimeManager.SetTimeScale(engine.TimeView, 1f);
        engine.RequestSceneLoad("Level");
    });

    /// <summary>
    /// Runs <paramref name="giveUp"/> at once when nothing would be lost, or when no prompt can be shown;
    /// otherwise shows the question. While a prompt is up a second ask does not stack another one.
    /// </summary>
    public static void AskThen(EngineRuntime engine, Action giveUp)
    {
        if (GameManager.Of(engine) is not { IsDestroyed: false, IsAttemptUnderway: true } manager
            || manager.Prefabs.giveUpPromptPrefab is not { } template)
        {
            giveUp();
            return;
        }

        if (Current(engine) is not null)
        {
            return;
        }

        Show(engine, template, Question, null, null, giveUp);
    }

    /// <summary>
    /// Shows the prompt from a template with its own words (null keeps the template's) and runs
    /// <paramref name="confirm"/> when the player confirms. Without a prompt to show, it runs at once.
    /// </summary>
    public static GiveUpPrompt? Show(EngineRuntime engine, ObjectTemplate? template, string question, string? detail, string? confirmCaption, Action confirm)
    {
        if (Current(engine) is { } up)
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
        prompt._timeScaleBefore = engine.TimeView.TimeScale;
        prompt.messageTextMesh?.Text = question;
        if (detail is not null)
        {
            prompt.detailTextMesh?.Text = detail;
        }

        if (confirmCaption is not null)
        {
            prompt.giveUpCaption?.Text = confirmCaption;
        }

        TimeManager.SetTimeScale(engine.TimeView, 0f);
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
        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        TimeManager.SetTimeScale(Time, _timeScaleBefore);
        Destroy(GameObject);
    }
}
