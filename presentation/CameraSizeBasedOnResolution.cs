using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;

namespace MatchStack.Presentation;

/// <summary>Fits the camera once so the visible half-width equals its authored size, whatever the aspect ratio.</summary>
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
        _cam.OrthographicSize = _initialSize / (Screen.Width / (float)Screen.Height);
    }
}
