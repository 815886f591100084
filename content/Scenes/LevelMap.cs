using System.Globalization;
using System.Numerics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Presentation;

namespace MatchStack.Content.Scenes;

/// <summary>
/// The road of levels on the selection screen: the levels won so far with the stars each win earned, the level to
/// play, and the coming ones, locked, with the bonus and puzzle levels marked, in the fixed order the game plays
/// them. A won level's node plays it again for more stars (the progress stays), the current one's plays it. It
/// scrolls with the wheel, by dragging, and with the arrow and page keys, and settles back on nothing by itself.
/// </summary>
public sealed class LevelMap : Component, IArrowKeyOwner
{
    /// <summary>Canvas units between two levels along the road.</summary>
    public const float Spacing = 165f;

    /// <summary>How many coming levels the road shows beyond the current one.</summary>
    public const int Ahead = 12;

    /// <summary>How many levels won it shows behind the current one.</summary>
    public const int Behind = 60;

    public RectTransform road = null!;
    public GameLevelsData? levels;
    public LevelMapArt art = null!;

    /// <summary>Half the height of the window the road shows through, in canvas units; nodes fade out at its edge.</summary>
    public float halfHeight = 440f;

    /// <summary>Canvas height of the window's centre above the canvas centre.</summary>
    public float centreY = 60f;

    /// <summary>On a landscape screen: the window's centre from the canvas centre, and its half height.</summary>
    public Vector2 landscapeCentre = new(0f, 60f);

    public float landscapeHalfHeight = 440f;

    // The window the road shows through on the screen's present shape.
    private Vector2 Centre => ScreenForm.IsLandscape(Screen.Width, Screen.Height) ? landscapeCentre : new Vector2(0f, centreY);

    private float HalfHeight => ScreenForm.IsLandscape(Screen.Width, Screen.Height) ? landscapeHalfHeight : halfHeight;

    private readonly List<(RectTransform Rect, CanvasGroup Group)> _nodes = new();
    private float _scroll;
    private float _target;
    private float _min;
    private float _max;
    private bool _dragging;
    private float _dragLastY;
    private float _dragMoved;

    /// <summary>Canvas units a press may drag the road and still count as a press on a node.</summary>
    public const float PressSlop = 24f;

    /// <summary>The level number the next play brings.</summary>
    public int Current { get; private set; } = 1;

    public int FirstShown { get; private set; } = 1;

    public int LastShown { get; private set; } = 1;

    /// <summary>How far the road is scrolled, in levels (0 shows the current one in the middle).</summary>
    public float ScrolledLevels => _scroll / Spacing;

    /// <summary>Where a level's node sits on the road, in road units: a gentle winding line upwards.</summary>
    public static Vector2 NodePosition(int level, int current) =>
        new(MathF.Sin(level * 0.85f) * 230f, (level - current) * Spacing);

    /// <summary>Scrolls by a number of levels (positive: towards the coming levels).</summary>
    public void ScrollBy(float levelsToMove) => _target = Math.Clamp(_target + (levelsToMove * Spacing), _min, _max);

    protected override void Start()
    {
        // The same number the selection screen shows above the road.
        Current = (int)Math.Min(int.MaxValue, levels?.NextLevelNumber() ?? GameData.NextLevelNumber);
        FirstShown = Math.Max(1, Current - Behind);
        LastShown = (int)Math.Min(int.MaxValue - 1L, (long)Current + Ahead);
        _min = (FirstShown - Current) * Spacing;
        _max = (LastShown - Current) * Spacing;
        var stars = StatisticsRecorder.StatisticsOf(Engine).Stars;
        for (var level = FirstShown; level <= LastShown; level++)
        {
            var type = levels?.TypeOf(level) ?? LevelInfo.LevelType.Normal;
            var at = level;
            Action? pressed = level <= Current ? () => NodePressed(at) : null;
            _nodes.Add(LevelMapNode.Build(road, art, level, Current, type, stars.GetValueOrDefault(level), pressed));
        }

        Place();
    }

    /// <summary>
    /// A press on a node: a won level is played again (only its stars can change), the current one as Play plays it.
    /// A press that dragged the road is a scroll, not a choice.
    /// </summary>
    public void NodePressed(int level)
    {
        if (_dragMoved > PressSlop || level > Current)
        {
            return;
        }

        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        if (level < Current)
        {
            RevisitPlay.Of(Engine).Open(level);
        }
        else
        {
            RevisitPlay.Of(Engine).Leave();
        }

        TimeManager.SetTimeScale(Time, 1f);
        SceneManager.LoadScene(GameScenes.Level);
    }

    protected override void Update()
    {
        if (Input.ScrollDelta != 0f)
        {
            ScrollBy(Input.ScrollDelta);
        }

        if (Input.WasKeyPressed(Key.Up))
        {
            ScrollBy(1);
        }

        if (Input.WasKeyPressed(Key.Down))
        {
            ScrollBy(-1);
        }

        if (Input.WasKeyPressed(Key.PageUp))
        {
            ScrollBy(5);
        }

        if (Input.WasKeyPressed(Key.PageDown))
        {
            ScrollBy(-5);
        }

        Drag();

        // Eases towards the target on real time, so the road moves even while something pauses the game.
        var step = 1f - MathF.Exp(-14f * Math.Min(Time.UnscaledDeltaTime, 0.1f));
        _scroll = _dragging ? _target : _scroll + ((_target - _scroll) * step);
        Place();
    }

    private void Drag()
    {
        var scale = Math.Max(0.0001f, GetComponent<Canvas>()?.ScaleFactor ?? (Screen.Width / 1080f));
        var y = (Input.PointerPosition.Y - (Screen.Height / 2f)) / scale;
        var x = (Input.PointerPosition.X - (Screen.Width / 2f)) / scale;

        // Beside a landscape road stand the buttons, which a press there is for.
        var onRoad = !ScreenForm.IsLandscape(Screen.Width, Screen.Height) || MathF.Abs(x - Centre.X) < 420f;
        if (Input.PrimaryDown && onRoad && MathF.Abs(y - Centre.Y) < HalfHeight)
        {
            _dragging = true;
            _dragLastY = y;
            _dragMoved = 0f;
        }
        else if (_dragging && Input.PrimaryHeld)
        {
            // Dragging the road down brings the coming levels (above) into view.
            ScrollBy((_dragLastY - y) / Spacing);
            _dragMoved += MathF.Abs(_dragLastY - y);
            _dragLastY = y;
        }
        else
        {
            // The release's click has been handled by now (presses are dispatched before the frame's updates).
            _dragging = false;
            _dragMoved = 0f;
        }
    }

    private void Place()
    {
        var centre = Centre;
        road.AnchoredPosition = new Vector2(centre.X, centre.Y - _scroll);
        var halfShown = HalfHeight;
        foreach (var (rect, group) in _nodes)
        {
            var shownAt = rect.AnchoredPosition.Y - _scroll;
            var over = MathF.Abs(shownAt) - (halfShown - 120f);
            group.Alpha = Math.Clamp(1f - (over / 120f), 0f, 1f);
            rect.GameObject.SetActive(group.Alpha > 0f);
        }
    }

    internal static string Number(int level) => level.ToString(CultureInfo.InvariantCulture);
}
