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

    // The highest the text box may reach, in canvas units from the bottom; the top bar's own edge counts as well.
    public float boxTopLimit = float.PositiveInfinity;

    // On a landscape screen the box and its button stand in the level's right column, clear of the board: its
    // centre's distance from the right edge, and the box's scale to fit the column (canvas units).
    public float landscapeColumnCentre = 414f;
    public float landscapeBoxScale = 0.82f;

    private RectPlacement _boxPortrait;
    private RectPlacement _okayPortrait;
    private bool? _landscape;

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
        if (textBox.Transform is RectTransform box && okayButton.Transform is RectTransform okay)
        {
            (_boxPortrait, _okayPortrait) = (RectPlacement.Of(box), RectPlacement.Of(okay));
        }

        FollowForm();

        PlaceAtScreenHeight(highlighter, highlighterPos);

        var lift = s * extraHighlightSpace * 0.5f;
        highlighterTop.LocalPosition += new Vector3(0f, lift, 0f);
        highlighterBottom.LocalPosition -= new Vector3(0f, lift, 0f);
        return this;
    }

    /// <summary>
    /// Moves the text box where it covers none of the given board cards, below the top bar (the canvas units at the
    /// top that <paramref name="topBarHeight"/> gives) and above the hand row, as near its authored place as it can;
    /// where no such place is big enough the box shrinks, down to <see cref="SmallestBoxScale"/>. The okay button
    /// then goes where it covers neither the box nor a card, or else onto the box's lower edge.
    /// </summary>
    public void KeepClearOf(IEnumerable<RectTransform> cards, float topBarHeight = 0f, RectTransform? handRow = null)
    {
        if (_landscape == true)
        {
            // The column beside the board is clear of it already.
            return;
        }

        if (_canvas is null || _canvas.Transform is not RectTransform root || textBox.Transform is not RectTransform box)
        {
            return;
        }

        var (min, max) = root.LocalRect;
        var top = MathF.Min(max.Y - topBarHeight, min.Y + boxTopLimit);
        var bottom = min.Y;
        if (handRow is not null)
        {
            bottom = MathF.Max(bottom, Bounds(root, handRow).Max.Y);
        }

        var cardBounds = cards.Select(card => Bounds(root, card)).ToList();
        var obstacles = Grown(cardBounds, BoxMargin);

        var area = (new Vector2(min.X + BoxMargin, bottom + BoxMargin), new Vector2(max.X - BoxMargin, top - BoxMargin));
        var wanted = LocalOf(root, box.Position);
        var placed = false;
        foreach (var scale in BoxScales)
        {
            if (FreeSpot(box.Size * scale, wanted, area, obstacles) is { } spot)
            {
                box.LocalScale = new Vector3(scale, scale, 1f);
                PlaceAtLocal(root, box, spot);
                placed = true;
                break;
            }
        }

        if (!placed)
        {
            // Nowhere free: just under the top bar, where the player reads first.
            box.LocalScale = Vector3.One;
            PlaceAtLocal(root, box, new Vector2(wanted.X, MathF.Max(bottom, top - BoxMargin - (box.Size.Y * 0.5f))));
        }

        if (okayButton?.Transform is RectTransform button)
        {
            // Under the box where the board leaves room; else anywhere clear of the cards and the box, over the hand
            // row if need be; the box's text is never hidden.
            var (boxMin, boxMax) = Bounds(root, box);
            var clear = Grown(cardBounds, ButtonMargin);
            clear.Add((boxMin - new Vector2(ButtonMargin), boxMax + new Vector2(ButtonMargin)));
            var under = new Vector2((boxMin.X + boxMax.X) * 0.5f, boxMin.Y - ButtonMargin - (button.Size.Y * 0.5f));
            var anywhere = (new Vector2(area.Item1.X, min.Y + ButtonMargin), area.Item2);
            var spot = FreeSpot(button.Size, under, area, clear) ?? FreeSpot(button.Size, under, anywhere, clear) ?? new Vector2(under.X, MathF.Max(min.Y + (button.Size.Y * 0.5f), under.Y));
            PlaceAtLocal(root, button, spot);
        }
    }

    /// <summary>Room kept between the okay button and the cards or the box, in canvas reference units.</summary>
    public const float ButtonMargin = 8f;

    private static List<(Vector2 Min, Vector2 Max)> Grown(List<(Vector2 Min, Vector2 Max)> rects, float by) =>
        rects.Select(r => (r.Min - new Vector2(by), r.Max + new Vector2(by))).ToList();

    /// <summary>The smallest the text box is drawn to find room, against its full size.</summary>
    public const float SmallestBoxScale = 0.6f;

    private static readonly float[] BoxScales = [1f, 0.9f, 0.8f, 0.7f, SmallestBoxScale];

    /// <summary>
    /// The centre nearest <paramref name="wanted"/> (the height counts half as much as sideways) of a rectangle of the
    /// given size that lies inside the area and meets no obstacle; none when there is no such place. Candidates sit
    /// against the area's and the obstacles' edges, where a free place nearest to any point always has an edge.
    /// </summary>
    public static Vector2? FreeSpot(Vector2 size, Vector2 wanted, (Vector2 Min, Vector2 Max) area, IReadOnlyList<(Vector2 Min, Vector2 Max)> obstacles)
    {
        var half = size * 0.5f;
        var lo = area.Min + half;
        var hi = area.Max - half;
        if (lo.X > hi.X || lo.Y > hi.Y)
        {
            return null;
        }

        var xs = new List<float> { wanted.X, lo.X, hi.X };
        var ys = new List<float> { wanted.Y, lo.Y, hi.Y };
        foreach (var (oMin, oMax) in obstacles)
        {
            xs.Add(oMin.X - half.X);
            xs.Add(oMax.X + half.X);
            ys.Add(oMin.Y - half.Y);
            ys.Add(oMax.Y + half.Y);
        }

        Vector2? best = null;
        var bestCost = float.PositiveInfinity;
        foreach (var y in ys)
        {
            if (y < lo.Y || y > hi.Y)
            {
                continue;
            }

            foreach (var x in xs)
            {
                if (x < lo.X || x > hi.X)
                {
                    continue;
                }

                var cost = (MathF.Abs(x - wanted.X) * 2f) + MathF.Abs(y - wanted.Y);
                if (cost < bestCost && IsFree(new Vector2(x, y), half, obstacles))
                {
                    (best, bestCost) = (new Vector2(x, y), cost);
                }
            }
        }

        return best;
    }

    private static bool IsFree(Vector2 centre, Vector2 half, IReadOnlyList<(Vector2 Min, Vector2 Max)> obstacles)
    {
        foreach (var (oMin, oMax) in obstacles)
        {
            if (centre.X - half.X < oMax.X && centre.X + half.X > oMin.X && centre.Y - half.Y < oMax.Y && centre.Y + half.Y > oMin.Y)
            {
                return false;
            }
        }

        return true;
    }

    // A rectangle's extent in the overlay's own units, whatever canvas it lies on.
    private static (Vector2 Min, Vector2 Max) Bounds(RectTransform root, RectTransform rect)
    {
        var lo = new Vector2(float.PositiveInfinity);
        var hi = new Vector2(float.NegativeInfinity);
        foreach (var corner in rect.GetWorldCorners())
        {
            var p = LocalOf(root, corner);
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }

        return (lo, hi);
    }

    private static Vector2 LocalOf(RectTransform root, Vector3 world)
    {
        var p = root.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static void PlaceAtLocal(RectTransform root, Transform target, Vector2 local)
    {
        var world = root.TransformPoint(new Vector3(local.X, local.Y, 0f));
        target.Position = new Vector3(world.X, world.Y, 0f);
    }

    public void OkayPressed()
    {
        TimeManager.SetTimeScale(Time, 1f);
        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        Destroy(GameObject);
    }

    protected override void Awake() => GameSignals.RaiseScreen(nameof(TutorialCanvas));

    protected override void Start()
    {
        _timeSpawnedAt = Time.UnscaledTime;
        TimeManager.SetTimeScale(Time, 0f);
        okayButton?.SetActive(false);
    }

    protected override void Update()
    {
        FollowForm();
        if (Time.UnscaledTime > _timeSpawnedAt + 1f)
        {
            okayButton?.SetActive(true);
        }
    }

    // A landscape screen puts the box and the button in the right column, one over the other; back in portrait
    // they return to where they were placed.
    private void FollowForm()
    {
        var landscape = ScreenForm.IsLandscape(Screen.Width, Screen.Height);
        if (_landscape == landscape || textBox?.Transform is not RectTransform box || okayButton?.Transform is not RectTransform okay)
        {
            return;
        }

        var first = _landscape is null;
        _landscape = landscape;
        if (!landscape)
        {
            if (!first)
            {
                _boxPortrait.ApplyTo(box);
                _okayPortrait.ApplyTo(okay);
            }

            return;
        }

        var boxHeight = box.SizeDelta.Y * landscapeBoxScale;
        var boxAt = new Vector2(-landscapeColumnCentre, 150f);
        RectPlacement.At(new Vector2(1f, 0.5f), boxAt, box.SizeDelta, landscapeBoxScale).ApplyTo(box);
        RectPlacement.At(new Vector2(1f, 0.5f), boxAt - new Vector2(0f, (boxHeight * 0.5f) + 90f), okay.SizeDelta, 0.85f).ApplyTo(okay);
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
