using System.Numerics;
using MatchStack.Board;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Presentation;

/// <summary>
/// On a landscape screen, makes the running board as large as its area allows and centres it there: the board's
/// anchor is scaled and moved so the cards' bounding box fills the area (up to a largest scale), the top bar's
/// height is the landscape one, and a new board slides in from beyond the screen's right edge. On a portrait screen
/// the anchor stays where it was built, at scale 1. It follows the board of every phase and every change of the
/// screen; the board's covering and blast reach are measured in its own units, so they do not change with it.
/// </summary>
public sealed class BoardFit : Component
{
    private RectTransform _anchor = null!;
    private RectTransform? _area;
    private float _portraitTopBar;
    private float _landscapeTopBar;
    private float _maxScale = 1.25f;
    private RectPlacement _portrait;
    private LevelPhase? _board;
    private Vector2 _centre;
    private Vector2 _extent;
    private (int, int, Vector2) _fittedFor;
    private bool _reshaped;
    private bool _everLandscape;
    private float _lastX = float.NaN;
    private GameManager? _gm;

    /// <summary>
    /// Sets the level, the board's anchor (a child of the game canvas, anchored at its centre), the area a landscape
    /// board fills (a child of the same canvas), the top bar's height in each form (the level keeps its texts below
    /// it) and the largest scale a small board is drawn at; follows the level's boards from now on.
    /// </summary>
    public void Initialize(GameManager level, RectTransform anchor, RectTransform area, float portraitTopBar, float landscapeTopBar, float maxScale = 1.25f)
    {
        (_gm, _anchor, _area, _portraitTopBar, _landscapeTopBar, _maxScale) = (level, anchor, area, portraitTopBar, landscapeTopBar, maxScale);
        _portrait = RectPlacement.Of(anchor);
        level.BoardPlaced += Place;
    }

    protected override void OnDestroy()
    {
        if (_gm is not null)
        {
            _gm.BoardPlaced -= Place;
        }
    }

    /// <summary>The anchor's scale for a board of this extent (canvas units) in an area of this size.</summary>
    public static float ScaleFor(Vector2 extent, Vector2 areaSize, float maxScale)
    {
        if (extent.X <= 0f || extent.Y <= 0f)
        {
            return 1f;
        }

        return MathF.Max(0.05f, MathF.Min(maxScale, MathF.Min(areaSize.X / extent.X, areaSize.Y / extent.Y)));
    }

    private void Place(LevelPhase board)
    {
        Measure(board);
        if (_area is not null)
        {
            Fit(force: true);
        }
    }

    // After tweens: a resize in the middle of a board's slide leaves it off its anchor, put back once it stops.
    protected override void LateUpdate()
    {
        if (_area is null)
        {
            return;
        }

        if (_gm?.CurrentPhase is { IsDestroyed: false } board && board != _board)
        {
            Measure(board);
        }

        Fit(force: false);
        if (_reshaped && _board is { IsDestroyed: false } b && b.Transform is RectTransform t)
        {
            var x = t.Position.X;
            if (x == _lastX && MathF.Abs(t.LocalPosition.X) > 0.5f)
            {
                t.LocalPosition = new Vector3(0f, t.LocalPosition.Y, t.LocalPosition.Z);
            }

            _lastX = x;
        }
    }

    // The bounding box of the board's cards in the board's own units, taken when it is laid out (all cards there).
    private void Measure(LevelPhase board)
    {
        _board = board;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var card in board.AllCards)
        {
            if (card.Transform is not RectTransform r)
            {
                continue;
            }

            var p = new Vector2(r.LocalPosition.X, r.LocalPosition.Y);
            var half = r.Size * 0.5f;
            min = Vector2.Min(min, p - half);
            max = Vector2.Max(max, p + half);
        }

        if (min.X > max.X)
        {
            (_centre, _extent) = (Vector2.Zero, Vector2.Zero);
            return;
        }

        (_centre, _extent) = ((min + max) * 0.5f, max - min);
    }

    private void Fit(bool force)
    {
        var landscape = ScreenForm.IsLandscape(Screen.Width, Screen.Height);
        var key = (Screen.Width, Screen.Height, _extent);
        if (!force && key == _fittedFor)
        {
            return;
        }

        // A change of screen while a board is up (not a new board) may catch it in its slide.
        _reshaped |= !force && _fittedFor != default;
        _fittedFor = key;
        if (_gm is not null)
        {
            _gm.topBarHeight = landscape ? _landscapeTopBar : _portraitTopBar;
        }

        if (!landscape)
        {
            // Left exactly as built until the screen has been landscape once.
            if (_everLandscape)
            {
                _portrait.ApplyTo(_anchor);
                if (_gm is not null)
                {
                    _gm.boardSlideFrom = GameManager.BoardSlideOffset;
                }
            }

            return;
        }

        _everLandscape = true;
        var area = _area!;
        var scale = ScaleFor(_extent, area.Size, _maxScale);
        _anchor.Anchor(new Vector2(0.5f, 0.5f));
        _anchor.LocalScale = new Vector3(scale, scale, 1f);
        var centre = new Vector2(area.LocalPosition.X, area.LocalPosition.Y) - (_centre * scale);
        _anchor.LocalPosition = new Vector3(centre.X, centre.Y, _anchor.LocalPosition.Z);

        // A new board slides in from beyond the right edge of the wide screen, as it does on a portrait one.
        if (_gm is not null && _anchor.Parent is RectTransform canvas)
        {
            var right = canvas.GetWorldCorners()[2].X;
            var halfBoard = ((_extent.X * 0.5f) + MathF.Abs(_centre.X)) * scale * canvas.LossyScale.X;
            _gm.boardSlideFrom = MathF.Max(GameManager.BoardSlideOffset, right - _anchor.Position.X + halfBoard);
        }
    }
}
