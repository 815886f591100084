using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace MatchStack.Desktop;

/// <summary>
/// The screen shown while the game is still being prepared (its pictures drawn, its data read): the title and a
/// progress bar on the night sky of the start-up scene, laid out where that scene puts its title and its loading
/// line, so the hand-over to it does not jump.
/// </summary>
public sealed partial class RaylibRenderer
{
    private static readonly RlColor SkyTop = new(0x2E, 0x34, 0x78, 255);
    private static readonly RlColor SkyBottom = new(0x6A, 0x3F, 0x91, 255);
    private static readonly RlColor TitleColor = new(0xFF, 0xF3, 0xC4, 255);
    private static readonly RlColor TitleOutline = new(0x3B, 0x1F, 0x6E, 242);
    private static readonly RlColor BarTrack = new(0x1B, 0x16, 0x40, 140);
    private static readonly RlColor BarFill = new(0x43, 0xC3, 0x5A, 255);
    private static readonly RlColor BarShine = new(0xFF, 0xFF, 0xFF, 90);

    /// <summary>
    /// Draws and presents one frame of the preparing screen with the bar at <paramref name="fraction"/> (0 to 1).
    /// It does not wait: the one asked for the fraction paces these frames.
    /// </summary>
    public void ShowPreparing(float fraction, string title)
    {
        var size = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (size.Item1 > 0 && size.Item2 > 0)
        {
            WindowSize = size;
            Viewport = Viewport.ForWindow(size.Item1, size.Item2);
        }

        Raylib.BeginDrawing();
        DesktopHost.UseRenderPixels(WindowSize);
        Raylib.ClearBackground(SkyBottom);
        DrawPreparing(Math.Clamp(float.IsFinite(fraction) ? fraction : 0f, 0f, 1f), title);
        Raylib.EndDrawing();
    }

    private void DrawPreparing(float fraction, string title)
    {
        var vp = Viewport;
        Raylib.DrawRectangleGradientV(vp.X, vp.Y, vp.Width, vp.Height, SkyTop, SkyBottom);

        // Canvas units, as the start-up scene places them: 1080 across a portrait window (at least 1920 × 1080 on a
        // landscape one), y up from the centre.
        var s = Engine.UI.ScreenForm.IsLandscape(vp.Width, vp.Height) ? Engine.UI.ScreenForm.LandscapeScale(vp.Width, vp.Height) : vp.Width / 1080f;
        var centre = new Vector2(vp.X + (vp.Width * 0.5f), vp.Y + (vp.Height * 0.5f));

        var px = 150f * s;
        var font = _fonts.Get(bold: true, px);
        var spacing = _fonts.HasPackagedFont ? 0f : px / 10f;
        var measured = Raylib.MeasureTextEx(font, title, px, spacing);
        var at = new Vector2(MathF.Round(centre.X - (measured.X * 0.5f)), MathF.Round(centre.Y - (80f * s) - (px * 0.5f)));
        var outline = MathF.Max(1f, 12f * s);
        foreach (var d in OutlineDirections)
        {
            Raylib.DrawTextEx(font, title, at + (d * outline), px, spacing, TitleOutline);
        }

        Raylib.DrawTextEx(font, title, at, px, spacing, TitleColor);

        var track = new Rectangle(centre.X - (300f * s), centre.Y + (420f * s) - (22f * s), 600f * s, 44f * s);
        Raylib.DrawRectangleRounded(track, 1f, 16, BarTrack);
        var inset = 6f * s;
        var inner = track.Width - (2f * inset);
        var height = track.Height - (2f * inset);
        var filled = MathF.Max(height, inner * fraction);
        if (fraction > 0f)
        {
            var fill = new Rectangle(track.X + inset, track.Y + inset, filled, height);
            Raylib.DrawRectangleRounded(fill, 1f, 16, BarFill);
            Raylib.DrawRectangleRounded(new Rectangle(fill.X + (height * 0.3f), fill.Y + (height * 0.15f), MathF.Max(0f, fill.Width - (height * 0.6f)), height * 0.3f), 1f, 8, BarShine);
        }
    }
}
