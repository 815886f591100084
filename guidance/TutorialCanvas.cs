using System.Numerics;
using MatchStack.Engine;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Guidance;

/// <summary>
/// The tutorial overlay: pauses the game, shows the text in a box with a highlight band, and after a second of
/// real time offers the okay button that resumes play.
/// </summary>
public sealed class TutorialCanvas : Component
{
    public GameObject textBox = null!;
    public TextLabel textBoxTextMesh = null!;
    public RectTransform highlighter = null!;
    public RectTransform highlighterTop = null!;
    public RectTransform highlighterBottom = null!;
    public GameObject okayButton = null!;

    private Canvas? _canvas;
    private float _timeSpawnedAt;

    /// <summary>
    /// Places the parts. Heights are screen heights from the bottom edge: the box and the button in canvas
    /// reference units (scaled by the canvas), the band in screen pixels as given.
    /// </summary>
    public TutorialCanvas Initialize(string text, float textBoxPos, float okayButtonPos, float highlighterPos, float extraHighlightSpace)
    {
        _canvas = GetComponent<Canvas>();
        var s = _canvas?.ScaleFactor ?? 1f;

        PlaceAtScreenHeight(textBox.Transform, s * textBoxPos);
        PlaceAtScreenHeight(okayButton.Transform, s * okayButtonPos);

        textBoxTextMesh.Text = text;
        textBoxTextMesh.Transform.LocalPosition = Vector3.Zero;

        PlaceAtScreenHeight(highlighter, highlighterPos);

        var lift = s * extraHighlightSpace * 0.5f;
        highlighterTop.LocalPosition += new Vector3(0f, lift, 0f);
        highlighterBottom.LocalPosition -= new Vector3(0f, lift, 0f);
        return this;
    }

    public void OkayPressed()
    {
        TimeManager.SetTimeScale(1f);
        AudioManager.Instance?.PlayButtonPressAudio();
        Destroy(GameObject);
    }

    protected override void Awake() => GameSignals.RaiseScreen(nameof(TutorialCanvas));

    protected override void Start()
    {
        _timeSpawnedAt = Time.UnscaledTime;
        TimeManager.SetTimeScale(0f);
        okayButton?.SetActive(false);
    }

    protected override void Update()
    {
        if (Time.UnscaledTime > _timeSpawnedAt + 1f)
        {
            okayButton?.SetActive(true);
        }
    }

    // The canvas is drawn in camera space, so a height above the screen's bottom edge in pixels maps through the
    // overlay's own rectangle (one canvas unit = ScaleFactor pixels) to a world height.
    private void PlaceAtScreenHeight(Transform target, float pixelsFromBottom)
    {
        var world = target.Position;
        var y = pixelsFromBottom;
        if (_canvas is not null && _canvas.Transform is RectTransform rect && _canvas.ScaleFactor > 0f)
        {
            var local = new Vector3(0f, rect.LocalRect.Min.Y + (pixelsFromBottom / _canvas.ScaleFactor), 0f);
            y = rect.TransformPoint(local).Y;
        }

        target.Position = new Vector3(world.X, y, 0f);
    }
}
