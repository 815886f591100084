using System.Numerics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;

namespace MatchStack.Engine.UI;

/// <summary>
/// A surface of interface elements. A root canvas is drawn in its camera's space: on a portrait screen it matches
/// the screen width to its 1080-unit reference width (scale factor = screen width ÷ 1080) and takes the height that
/// follows; on a landscape screen it is at least 1920 × 1080 units (<see cref="ScreenForm"/>), or taller where
/// <see cref="LandscapeMinHeight"/> asks. It sits in front of the camera so canvas positions are world positions. A nested canvas with <see cref="OverrideSorting"/>
/// draws in its own sort order.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>Drawing-order override: higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>A nested canvas draws by its own sort order instead of its place in the parent.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>
    /// On a landscape screen, the height in canvas units this root canvas needs at the least (a tall panel); the
    /// canvas is then scaled down to give it. 0: the landscape reference height.
    /// </summary>
    public float LandscapeMinHeight { get; set; }

    /// <summary>The camera a root canvas is drawn by; the main camera when unset.</summary>
    public Camera? RenderCamera { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas && GetRootCanvas() is { } root && root != this)
            {
                return root.ScaleFactor;
            }

            var (w, h) = (Screen.Width, Screen.Height);
            return ScreenForm.IsLandscape(w, h) ? ScreenForm.LandscapeScale(w, h, LandscapeMinHeight) : w / ReferenceResolution.X;
        }
    }

    /// <summary>No canvas above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>Draws as a separate layer: a root canvas or an override-sorting nested one.</summary>
    public bool IsLayer => IsRootCanvas || OverrideSorting;

    public Canvas? GetRootCanvas()
    {
        Canvas? found = this;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } c)
            {
                found = c;
            }
        }

        return found;
    }

    /// <summary>Places a root canvas in front of its camera, sized to the screen.</summary>
    public void Fit()
    {
        if (!IsRootCanvas || Transform is not RectTransform rect)
        {
            return;
        }

        var cam = RenderCamera is { IsDestroyed: false } c ? c : MainCamera;
        var scale = ScaleFactor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(Screen.Width / scale, Screen.Height / scale);
        if (cam is not null)
        {
            var worldPerCanvasUnit = 2f * cam.OrthographicSize * scale / Screen.Height;
            rect.LocalScale = new Vector3(worldPerCanvasUnit, worldPerCanvasUnit, worldPerCanvasUnit);
            var p = cam.Transform.Position;
            rect.Position = new Vector3(p.X, p.Y, 0f);
        }
    }

    protected override void Awake() => Fit();

    internal override bool HasEngineTick => true;

    internal override void EngineTick() => Fit();
}
