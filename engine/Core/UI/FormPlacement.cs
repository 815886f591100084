using MatchStack.Engine.Objects;

namespace MatchStack.Engine.UI;

/// <summary>
/// Gives a rectangle one placement on a portrait screen and another on a landscape one, and moves it as soon as
/// the screen changes shape. The portrait placement is where the rectangle was built; objects listed as portrait
/// or landscape only are shown in their form alone.
/// </summary>
public sealed class FormPlacement : Component
{
    private bool? _landscape;

    public RectPlacement Portrait { get; set; }

    /// <summary>The landscape placement; none keeps the rectangle where it is.</summary>
    public RectPlacement? Landscape { get; set; }

    public List<GameObject> PortraitOnly { get; } = new();

    public List<GameObject> LandscapeOnly { get; } = new();

    /// <summary>Whether the form in use is landscape (as last applied).</summary>
    public bool IsLandscape => _landscape == true;

    /// <summary>Adds the placement to a built rectangle: its current place is the portrait one.</summary>
    public static FormPlacement Add(GameObject go, RectPlacement? landscape)
    {
        var placement = go.GetComponent<FormPlacement>() ?? go.AddComponent<FormPlacement>();
        if (go.RectTransform is { } rect)
        {
            placement.Portrait = RectPlacement.Of(rect);
        }

        placement.Landscape = landscape;

        // Added before its placements were known, it woke with nothing to apply.
        placement._landscape = null;
        placement.Apply(null);
        return placement;
    }

    protected override void Awake() => Apply();

    // Before the canvases fit and before anything reads a position this frame.
    protected override void Update() => Apply();

    /// <summary>Puts the rectangle and the form's objects as the screen's shape asks, now (after the lists changed).</summary>
    public void Reapply()
    {
        var was = _landscape;
        _landscape = null;
        Apply(was);
    }

    private void Apply() => Apply(_landscape);

    private void Apply(bool? applied)
    {
        var landscape = ScreenForm.IsLandscape(Screen.Width, Screen.Height);
        if (_landscape == landscape)
        {
            return;
        }

        // A portrait screen at the start leaves everything exactly as built.
        var first = applied is null;
        _landscape = landscape;
        if (Transform is RectTransform rect && Landscape is { } other && !(first && !landscape))
        {
            (landscape ? other : Portrait).ApplyTo(rect);
        }

        foreach (var go in PortraitOnly)
        {
            if (!go.IsDestroyed)
            {
                go.SetActive(!landscape);
            }
        }

        foreach (var go in LandscapeOnly)
        {
            if (!go.IsDestroyed)
            {
                go.SetActive(landscape);
            }
        }
    }
}
