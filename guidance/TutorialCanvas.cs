using System.Numerics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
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

    // The one hand the overlay shows; the tutorial says what it points at.
    public TutorialPointer? pointer;

    // The highest the text box may reach, in canvas units from the bottom: the top bar's lower edge.
    public float boxTopLimit = 1620f;

    /// <summary>Room kept between the text box and the top bar or the board, in canvas reference units.</summary>
    public const float BoxMargin = 24f;

    /// <summary>Space between the text and the box's upper and lower edges, in canvas reference units.</summary>
    public const float BoxPadding = 36f;

    // Lines are drawn 1.15 font sizes apart.
    private const float LineSpacing = 1.15f;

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
        FitBoxToText();

        PlaceAtScreenHeight(highlighter, highlighterPos);

        var lift = s * extraHighlightSpace * 0.5f;
        highlighterTop.LocalPosition += new Vector3(0f, lift, 0f);
        highlighterBottom.LocalPosition -= new Vector3(0f, lift, 0f);
        return this;
    }

    /// <summary>
    /// Raises or lowers the text box so it covers none of the given board cards where the screen has room: just
    /// above the board's top edge, but never higher than <see cref="boxTopLimit"/>. Where the board leaves no room the box sits right under the top bar.
    /// </summary>
    public void KeepClearOf(IEnumerable<RectTransform> cards)
    {
        var topLimit = boxTopLimit;
        if (_canvas is null || _canvas.Transform is not RectTransform root || textBox.Transform is not RectTransform box)
        {
            return;
        }

        var boardTop = float.NegativeInfinity;
        foreach (var card in cards)
        {
            foreach (var corner in card.GetWorldCorners())
            {
                boardTop = MathF.Max(boardTop, root.InverseTransformPoint(corner).Y - root.LocalRect.Min.Y);
            }
        }

        var half = box.Size.Y * 0.5f;
        var highest = topLimit - BoxMargin - half;
        var clear = float.IsNegativeInfinity(boardTop) ? highest : boardTop + BoxMargin + half;
        PlaceAtScreenHeight(textBox.Transform, _canvas.ScaleFactor * MathF.Min(highest, MathF.Max(clear, BoxHeightFromBottom(box, root))));
    }

    public void OkayPressed()
    {
        TimeManager.SetTimeScale(Time, 1f);
        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        Destroy(GameObject);
    }

    protected override void Awake() => GameSignals.Of(Engine).RaiseScreen(nameof(TutorialCanvas));

    protected override void Start()
    {
        _timeSpawnedAt = Time.UnscaledTime;
        TimeManager.SetTimeScale(Time, 0f);
        okayButton?.SetActive(false);
    }

    protected override void Update()
    {
        if (Time.UnscaledTime > _timeSpawnedAt + 1f)
        {
            okayButton?.SetActive(true);
        }
    }

    // The texts break their own lines, so the box is as tall as those lines and covers no more of the board.
    private void FitBoxToText()
    {
        if (textBox?.Transform is not RectTransform box || textBoxTextMesh?.Rect is not { } label)
        {
            return;
        }

        var lines = textBoxTextMesh.Text.Split('\n').Length;
        var textHeight = ((lines - 1) * LineSpacing * textBoxTextMesh.FontSize) + textBoxTextMesh.FontSize;
        label.SizeDelta = new Vector2(label.SizeDelta.X, textHeight + BoxPadding);
        box.SizeDelta = new Vector2(box.SizeDelta.X, textHeight + (2f * BoxPadding) + 20f);
    }

    private static float BoxHeightFromBottom(RectTransform box, RectTransform root) =>
        root.InverseTransformPoint(box.Position).Y - root.LocalRect.Min.Y;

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
