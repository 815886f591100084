using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;

namespace MatchStack.Presentation;

/// <summary>
/// Fits the camera so one world unit is the same number of canvas units whatever the screen's shape: on a portrait
/// screen the visible half-width equals the authored size; on a landscape one the visible height is the canvas's
/// height at the same rate. Fitted again whenever the screen changes size, so a resized window keeps the level.
/// </summary>
public sealed class CameraSizeBasedOnResolution : Component
{
    private Camera? _cam;
    private float _initialSize;

    protected override void Awake()
    {
        _cam = GetComponent<Camera>();
        if (_cam is null)
        {
            Log.Error($"'{Name}' has no camera to fit to the screen.");
            return;
        }

        _initialSize = _cam.OrthographicSize;
        Fit();
    }

    // Before the canvases fit themselves to the camera in the same frame.
    protected override void Update()
    {
        if (_cam is not null && (Screen.Width, Screen.Height) != _fittedTo)
        {
            Fit();
        }
    }

    private (int Width, int Height) _fittedTo;

    private void Fit()
    {
        var (w, h) = (Screen.Width, Screen.Height);
        _fittedTo = (w, h);
        _cam!.OrthographicSize = ScreenForm.IsLandscape(w, h)
            ? _initialSize * ScreenForm.CanvasSize(w, h).Y / Canvas.DefaultReferenceResolution.X
            : _initialSize / (w / (float)h);
    }
}
