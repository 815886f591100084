using System.Numerics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z. <see cref="OrthographicSize"/> is half the visible height. Units: the
/// level camera's authored size of 5 is fitted to the aspect ratio (size ÷ (width ÷ height), about 8.89 on a
/// 1080 × 1920 screen) so the visible half-width is <see cref="ReferenceHalfWidth"/> = 5 world units; the screen is
/// then 10 world units across, and since a root canvas spans the 1080-unit reference width in camera space, one
/// world unit is <see cref="CanvasUnitsPerWorldUnit"/> = 108 canvas units. A 140-unit card is then about 1.3 world
/// units, an explosion reach of 1 unit touches the neighbouring cards, a flight at 10 units per second crosses the
/// screen in about a second, and a board 6 units to the right starts just off screen.
/// Screen points are in pixels, origin bottom-left, y up; their z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible width, in world units, once the camera is fitted to the screen.</summary>
    public const float ReferenceHalfWidth = 5f;

    /// <summary>Canvas units in one world unit: the 1080-unit reference width over 2 × <see cref="ReferenceHalfWidth"/>.</summary>
    public const float CanvasUnitsPerWorldUnit = 1080f / (2f * ReferenceHalfWidth);

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Marks the scene's main camera.</summary>
    public bool IsMain { get; set; } = true;

    public Color BackgroundColor { get; set; } = Color.FromHex(0x1B2340);

    /// <summary>The first active main camera of the engine's loaded scenes.</summary>
    public static Camera? MainOf(EngineRuntime rt)
    {
        if (rt.MainCamera is { } c && !c.IsDestroyed && c.IsMain && c.IsActiveAndEnabled)
        {
            return c;
        }

        rt.MainCamera = null;
        foreach (var cam in rt.FindAll<Camera>())
        {
            if (cam.IsMain && cam.Enabled)
            {
                rt.MainCamera = cam;
                break;
            }
        }

        return rt.MainCamera;
    }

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
