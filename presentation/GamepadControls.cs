using System.Numerics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;

namespace MatchStack.Presentation;

/// <summary>
/// Pad play: the d-pad or stick moves a focus ring over what can be pressed (the top cards of the hand, the deck
/// and the buttons and sliders of whatever screen is up), A presses the focused target with a tap at its centre
/// (on a slider, left and right move it instead), B or Start opens and closes the settings panel. The ring shows once the pad is used and hides again at a mouse press.
/// </summary>
public sealed class GamepadControls : Component
{
    /// <summary>Canvas order of the ring: above every screen.</summary>
    public const int RingSortingOrder = 3000;

    private const int MaxSlots = 9;

    /// <summary>Real seconds a direction is held before the focus walks on by itself, and between its steps.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatEvery = 0.15f;

    private readonly PressTargets _targets = new();
    private readonly List<RectTransform> _candidates = new();
    private RectTransform? _focus;
    private GameObject? _ringCanvas;
    private Image? _ring;
    private PadButton? _repeating;
    private float _repeatAt;

    // Once the pad is in use it stays so across scene loads (the next level shows the ring at once), until a mouse press.
    private static readonly EngineLocal<object> PadInUse = new("The game pad's focus");

    private bool InUse
    {
        get => IsInUse(Engine);
        set => SetInUse(Engine, value);
    }

    /// <summary>Whether the pad counts as in use in an engine (it carries over scene loads, so a replay starts from it).</summary>
    public static bool IsInUse(EngineRuntime runtime) => PadInUse[runtime] is true;

    /// <summary>Puts the pad in use or out of it in an engine, as a recorded attempt found it.</summary>
    public static void SetInUse(EngineRuntime runtime, bool inUse) => PadInUse[runtime] = inUse ? InUseMark : null;

    // Set on presses: one boxed flag for every engine rather than a new one each time.
    private static readonly object InUseMark = true;

    /// <summary>The target the ring is on; null before the pad is used.</summary>
    public RectTransform? Focus => InUse ? _focus : null;

    /// <summary>Everything a press can reach right now, uncovered, in a steady order: hand, deck, then buttons.</summary>
    public IReadOnlyList<RectTransform> Candidates => _candidates;

    /// <summary>The nearest target from <paramref name="from"/> in a direction (screen y up); null when none lies that way.</summary>
    public static RectTransform? Nearest(Vector2 from, Vector2 direction, IEnumerable<(RectTransform Target, Vector2 Centre)> targets, RectTransform? except)
    {
        RectTransform? best = null;
        var bestScore = float.MaxValue;
        foreach (var (target, centre) in targets)
        {
            if (ReferenceEquals(target, except))
            {
                continue;
            }

            // Only what lies within about 60 degrees of the direction counts (the four cones still cover every
            // side), so Left from the deck does not jump to a button at the top of the screen.
            var delta = centre - from;
            var along = Vector2.Dot(delta, direction);
            var across = MathF.Abs((delta.X * direction.Y) - (delta.Y * direction.X));
            if (along <= 1f || across > 2f * along)
            {
                continue;
            }

            // Straight ahead wins over a nearer target off to the side.
            var score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = target;
            }
        }

        return best;
    }

    protected override void Update()
    {
        var runtime = Engine;

        var pad = runtime.Input.Pad;
        if (Input.PrimaryDown)
        {
            InUse = false;
        }

        var keys = KeyboardSteps(runtime);
        var used = pad.WasPressed(PadButton.Up) || pad.WasPressed(PadButton.Down) || pad.WasPressed(PadButton.Left) ||
                   pad.WasPressed(PadButton.Right) || pad.WasPressed(PadButton.A) || pad.WasPressed(PadButton.B) || pad.WasPressed(PadButton.Start) ||
                   keys != KeySteps.None;
        if (!used && !InUse)
        {
            return;
        }

        var firstUse = used && !InUse;
        InUse = true;
        Collect(runtime);
        if (_focus is null || !_candidates.Contains(_focus))
        {
            _focus = DefaultFocus(runtime);
        }

        // The first press only brings the ring up where it is, so nothing happens unseen.
        if (firstUse && !pad.WasPressed(PadButton.B) && !pad.WasPressed(PadButton.Start))
        {
            return;
        }

        Move(pad, PadButton.Up, new Vector2(0f, 1f), (keys & KeySteps.Up) != 0);
        Move(pad, PadButton.Down, new Vector2(0f, -1f), (keys & KeySteps.Down) != 0);
        Move(pad, PadButton.Left, new Vector2(-1f, 0f), (keys & KeySteps.Left) != 0);
        Move(pad, PadButton.Right, new Vector2(1f, 0f), (keys & KeySteps.Right) != 0);
        if ((keys & KeySteps.Next) != 0 && _candidates.Count > 0)
        {
            // Tab walks every target in turn, round to the first again.
            var at = _focus is null ? -1 : _candidates.IndexOf(_focus);
            _focus = _candidates[(at + 1) % _candidates.Count];
        }

        if (pad.WasPressed(PadButton.A))
        {
            _targets.Tap(runtime, _focus);
        }

        if (pad.WasPressed(PadButton.B) || pad.WasPressed(PadButton.Start))
        {
            _targets.ToggleSettings(runtime);
        }
    }

    protected override void LateUpdate()
    {
        if (Engine is var runtime && InUse && (_focus is null || !_candidates.Contains(_focus) || !IsLive(_focus)))
        {
            // The target went (a card collected, a screen closed): the ring moves to what is there now.
            Collect(runtime);
            _focus = DefaultFocus(runtime);
        }

        PlaceRing();
    }

    protected override void OnDestroy()
    {
        if (_ringCanvas is { IsDestroyed: false })
        {
            Destroy(_ringCanvas);
        }
    }

    private static bool IsLive(RectTransform target) => !target.IsDestroyed && target.GameObject.ActiveInHierarchy;

    [Flags]
    private enum KeySteps
    {
        None = 0,
        Up = 1,
        Down = 2,
        Left = 4,
        Right = 8,
        Next = 16,
    }

    // The arrow keys and Tab move the same ring. Where the level map takes Up and Down to scroll, the arrows are its.
    private KeySteps KeyboardSteps(EngineRuntime runtime)
    {
        if (TextField.AnyFocused(runtime))
        {
            return KeySteps.None;
        }

        var arrows = (Input.WasKeyPressed(Key.Up) ? KeySteps.Up : KeySteps.None)
                     | (Input.WasKeyPressed(Key.Down) ? KeySteps.Down : KeySteps.None)
                     | (Input.WasKeyPressed(Key.Left) ? KeySteps.Left : KeySteps.None)
                     | (Input.WasKeyPressed(Key.Right) ? KeySteps.Right : KeySteps.None);

        // Looked up only on a press: the search of the scene is not for every frame.
        if (arrows != KeySteps.None && ArrowsBelongToScene(runtime))
        {
            arrows = KeySteps.None;
        }

        return arrows | (Input.WasKeyPressed(Key.Tab) ? KeySteps.Next : KeySteps.None);
    }

    /// <summary>Set on a scene whose own component reads the arrow keys (the level map scrolls with them).</summary>
    public static bool ArrowsBelongToScene(EngineRuntime runtime) => runtime.FindAll<IArrowKeyOwner>().Exists(o => o is Component { IsDestroyed: false, IsActiveAndEnabled: true });

    private void Move(GamepadState pad, PadButton button, Vector2 direction, bool keyStep = false)
    {
        if (keyStep)
        {
            _repeating = null;
        }
        else if (pad.WasPressed(button))
        {
            _repeating = button;
            _repeatAt = Time.UnscaledTime + RepeatDelay;
        }
        else if (_repeating == button && pad.IsHeld(button) && Time.UnscaledTime >= _repeatAt)
        {
            // A held direction walks on, as a held arrow key does.
            _repeatAt = Time.UnscaledTime + RepeatEvery;
        }
        else
        {
            return;
        }

        if (_focus is null)
        {
            return;
        }

        // On a slider, left and right move its value; up and down still move the ring.
        if (direction.Y == 0f && _focus.GameObject.GetComponent<Slider>() is { TakesPresses: true } slider)
        {
            slider.StepBy(direction.X > 0f ? 1 : -1);
            return;
        }

        var from = UiPointerDispatcher.ScreenCenterOf(_focus);
        _focus = Nearest(from, direction, _candidates.Select(c => (c, UiPointerDispatcher.ScreenCenterOf(c))), _focus) ?? _focus;
    }

    private void Collect(EngineRuntime runtime)
    {
        _candidates.Clear();
        for (var i = 0; i < MaxSlots; i++)
        {
            if (KeyboardControls.TopCardOfSlot(runtime, i)?.Transform is RectTransform card && _targets.IsUncovered(runtime, card))
            {
                _candidates.Add(card);
            }
        }

        if (PressTargets.DeckOrNull(runtime)?.deckPoint is { } deck && IsLive(deck) && _targets.IsUncovered(runtime, deck))
        {
            _candidates.Add(deck);
        }

        foreach (var button in runtime.FindAll<Button>())
        {
            if (button.TakesPresses && button.Transform is RectTransform rect && _targets.IsUncovered(runtime, rect))
            {
                _candidates.Add(rect);
            }
        }

        foreach (var slider in runtime.FindAll<Slider>())
        {
            if (slider.TakesPresses && slider.Transform is RectTransform rect && _targets.IsUncovered(runtime, rect))
            {
                _candidates.Add(rect);
            }
        }
    }

    // A screen's main button first (what Enter would press), else the first hand card, else anything.
    private RectTransform? DefaultFocus(EngineRuntime runtime)
    {
        if (_targets.UncoveredPrimaryButton(runtime) is { } primary && _candidates.Contains(primary))
        {
            return primary;
        }

        return _candidates.Count > 0 ? _candidates[0] : null;
    }

    private void PlaceRing()
    {
        if (!InUse || _focus is null || !IsLive(_focus))
        {
            _ring?.GameObject.SetActive(false);
            return;
        }

        _ring ??= MakeRing();
        var corners = _focus.GetWorldCorners();
        var canvasScale = MathF.Max(1e-6f, _ringCanvas!.Transform.LossyScale.X);
        var size = new Vector2(Vector3.Distance(corners[0], corners[3]), Vector3.Distance(corners[0], corners[1])) / canvasScale;
        var rect = _ring.Rect!;
        rect.SizeDelta = size + new Vector2(28f, 28f);
        var centre = _focus.WorldCenter;
        rect.Position = new Vector3(centre.X, centre.Y, _ringCanvas.Transform.Position.Z);
        _ring.GameObject.SetActive(true);
    }

    private Image MakeRing()
    {
        _ringCanvas = new GameObject("GamepadFocus", rect: true);
        var canvas = _ringCanvas.AddComponent<Canvas>();
        canvas.SortingOrder = RingSortingOrder;
        canvas.RenderCamera = MainCamera;
        var ring = Outline(_ringCanvas.Transform, "FocusRing", Color.FromHex(0xFFD54A), 10f, Vector2.Zero);

        // A dark edge round the bright one keeps the ring visible on light and dark backgrounds alike.
        var edge = Outline(ring.Transform, "FocusEdge", Color.FromHex(0x241B4F, 0.85f), 5f, new Vector2(14f, 14f));
        edge.Rect!.AnchorMin = Vector2.Zero;
        edge.Rect.AnchorMax = Vector2.One;
        return ring;
    }

    // An outline only: the fill is emptied (a fill of 0), so the colour's full strength goes to the edge.
    private static Image Outline(Transform parent, string name, Color color, float width, Vector2 grow)
    {
        var go = new GameObject(name, rect: true);
        go.Transform.SetParent(parent, false);
        go.RectTransform!.SizeDelta = grow;
        var image = go.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = 30f;
        image.Color = color;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        image.OutlineWidth = width;
        image.OutlineColor = color;
        image.RaycastTarget = false;
        return image;
    }
}
