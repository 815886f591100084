using System.Numerics;

namespace MatchStack.Engine;

/// <summary>
/// An orthographic camera looking along +z. Units: with the authored size fitted so the visible half-width is
/// 5 world units, the screen is 10 world units across; the 1080-unit-wide canvas is drawn in camera space, so one
/// world unit is 108 canvas units. A 140-unit card is then about 1.3 world units, a flight at 10 units per second
/// crosses the screen in about a second, and a board 6 units to the right starts just off screen.
/// Screen points are in pixels, origin bottom-left, y up; their z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Marks the scene's main camera.</summary>
    public bool IsMain { get; set; } = true;

    public Color BackgroundColor { get; set; } = Color.FromHex(0x1B2340);

    /// <summary>The first active main camera of the loaded scenes.</summary>
    public static Camera? Main
    {
        get
        {
            var rt = EngineRuntime.Current;
            if (rt is null)
            {
                return null;
            }

            if (_cached is { } c && !c.IsDestroyed && c.IsActiveAndEnabled && ReferenceEquals(_cachedFor, rt))
            {
                return c;
            }

            _cached = rt.FindAll<Camera>().FirstOrDefault(x => x.IsMain && x.Enabled);
            _cachedFor = rt;
            return _cached;
        }
    }

    private static Camera? _cached;
    private static EngineRuntime? _cachedFor;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.Height / (2f * OrthographicSize);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var cam = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(
            ((world.X - cam.X) * ppu) + (Screen.Width * 0.5f),
            ((world.Y - cam.Y) * ppu) + (Screen.Height * 0.5f),
            world.Z - cam.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var cam = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(
            ((screen.X - (Screen.Width * 0.5f)) / ppu) + cam.X,
            ((screen.Y - (Screen.Height * 0.5f)) / ppu) + cam.Y,
            cam.Z + screen.Z);
    }
}
