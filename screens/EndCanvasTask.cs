using MatchStack.Engine.Objects;
using MatchStack.Engine.Routines;
using MatchStack.Engine.UI;

namespace MatchStack.Screens;

/// <summary>A task row of an end screen: its text, and a check or a cross that shows after a short delay.</summary>
public sealed class EndCanvasTask : Component
{
    public const float MarkDelaySeconds = 0.5f;

    public TextLabel taskTextMesh = null!;
    public Image checkImage = null!;
    public Image crossImage = null!;

    private bool _isCompleted;

    public bool IsCompleted => _isCompleted;

    public void Initialize(string taskText, bool isCompleted)
    {
        taskTextMesh.Text = taskText;
        _isCompleted = isCompleted;
    }

    protected override void Start() => StartCoroutine(Co_ShowMark());

    private IEnumerator<Wait> Co_ShowMark()
    {
        checkImage.GameObject.SetActive(false);
        crossImage.GameObject.SetActive(false);
        yield return Wait.ForRealSeconds(MarkDelaySeconds);
        (_isCompleted ? checkImage : crossImage).GameObject.SetActive(true);
    }
}
