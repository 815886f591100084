using System.Globalization;
using System.Numerics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Presentation;

namespace MatchStack.Content.Scenes;

/// <summary>
/// The road of levels on the selection screen: the levels won so far with the stars each win earned, the level to
/// play, and the coming ones with the bonus and puzzle levels marked, in the fixed order the game plays them. It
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

    private readonly List<(RectTransform Rect, CanvasGroup Group)> _nodes = new();
    private float _scroll;
    private float _target;
    private float _min;
    private float _max;
    private bool _dragging;
    private float _dragLastY;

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
        Current = (int)Math.Min(int.MaxValue, levels?.NextLevelNumber(GameData.Of(Engine)) ?? GameData.Of(Engine).NextLevelNumber);
        FirstShown = Math.Max(1, Current - Behind);
        LastShown = (int)Math.Min(int.MaxValue - 1L, (long)Current + Ahead);
        _min = (FirstShown - Current) * Spacing;
        _max = (LastShown - Current) * Spacing;
        var stars = StatisticsRecorder.StatisticsOf(Engine).Stars;
        for (var level = FirstShown; level <= LastShown; level++)
        {
            var type = levels?.TypeOf(level) ?? LevelInfo.LevelType.Normal;
            _nodes.Add(LevelMapNode.Build(road, art, level, Current, type, stars.GetValueOrDefault(level)));
        }

        Place();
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
        var scale = Math.Max(0.0001f, Screen.Width / 1080f);
        var y = (Input.PointerPosition.Y - (Screen.Height / 2f)) / scale;
        if (Input.PrimaryDown && MathF.Abs(y - centreY) < halfHeight)
        {
            _dragging = true;
            _dragLastY = y;
        }
        else if (_dragging && Input.PrimaryHeld)
        {
            // Dragging the road down brings the coming levels (above) into view.
            ScrollBy((_dragLastY - y) / Spacing);
            _dragLastY = y;
        }
        else
        {
            _dragging = false;
        }
    }

    private void Place()
    {
        road.AnchoredPosition = new Vector2(0f, centreY - _scroll);
        foreach (var (rect, group) in _nodes)
        {
            var shownAt = rect.AnchoredPosition.Y - _scroll;
            var over = MathF.Abs(shownAt) - (halfHeight - 120f);
            group.Alpha = Math.Clamp(1f - (over / 120f), 0f, 1f);
            rect.GameObject.SetActive(group.Alpha > 0f);
        }
    }

    internal static string Number(int level) => level.ToString(CultureInfo.InvariantCulture);
}
