using System.Numerics;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;
using Raylib_cs;
using Color = MatchStack.Engine.Mathematics.Color;
using Image = MatchStack.Engine.UI.Image;
using EngineTexture = MatchStack.Engine.Rendering.Texture2D;
using RlColor = Raylib_cs.Color;

namespace MatchStack.Desktop;

/// <summary>
/// Draws a frame (step 7) with Raylib: the camera's background inside the viewport, then the render queue back to
/// front, each element projected through the main camera into the letterboxed viewport, then the bars around it.
/// The host sets up a projection in render pixels before the frame, so everything lands on whole device pixels.
/// </summary>
public sealed partial class RaylibRenderer : IFrameRenderer, IDisposable
{
    private readonly List<DrawItem> _items = new();
    private readonly TextureCache _textures = new(mipmaps: !WindowOpener.IsSoftware);
    private readonly PrescaledTextures _prescaled = new();
    private readonly FontCache _fonts = new();
    private readonly HashSet<Type> _reportedFailures = new();
    private readonly LetterboxBackground _letterbox = new();
    private readonly Vector3[] _corners = new Vector3[4];
    private Camera _camera = null!;

    /// <summary>Where the game's picture goes in the window; set by the host every frame.</summary>
    public Viewport Viewport { get; set; } = new(0, 0, 1080, 1920);

    /// <summary>The window's drawable size in render pixels; the bars fill what the viewport leaves.</summary>
    public (int Width, int Height) WindowSize { get; set; } = (1080, 1920);

    /// <summary>
    /// Every texture the game will draw, asked for once at the first frame; they go onto atlas pages together
    /// right after it, so later frames upload nothing.
    /// </summary>
    public Func<IEnumerable<Engine.Rendering.Texture2D>>? PreloadTextures { get; set; }

    /// <summary>Each frame ends by copying a whole picture over the window, so nothing needs to clear it first.</summary>
    public bool CoversWindow => _retained;

    /// <summary>True when text uses the packaged font rather than the built-in fallback.</summary>
    public bool HasPackagedFont => _fonts.HasPackagedFont;

    public void Render(EngineRuntime runtime)
    {
        if (PreloadTextures is { } preload)
        {
            PreloadTextures = null;
            _textures.Preload(preload());
        }

        _textScale = runtime.Screen.TextScale > 0f ? runtime.Screen.TextScale : 1f;
        var changesBefore = CacheChanges;
        _textures.BeginFrame();
        _prescaled.BeginFrame();
        _fonts.BeginFrame();
        ForgetOldLayouts();
        var vp = Viewport;
        var camera = Camera.MainOf(runtime);
        EngineTexture? background = null;
        _items.Clear();
        if (camera is not null)
        {
            _camera = camera;
            RenderQueue.Build(runtime, _items);
            background = vp.X > 0 || vp.Y > 0 ? FindBackground() : null;
            if (background is not null)
            {
                // Uploaded with the frame's other textures, before the atlas pages get their mipmaps.
                _textures.Get(_letterbox.BlurredCopy(background));
            }

            UploadTextures();
        }

        if (_retained)
        {
            RenderRetained(vp, camera, background, changesBefore);
        }
        else
        {
            // The host cleared the window already.
            _bounds.Clear();
            Raylib.DrawRectangle(vp.X, vp.Y, vp.Width, vp.Height, ToRl(camera?.BackgroundColor ?? Color.Black, 1f));
            DrawItemsAndBars(vp, camera, background, null);
        }
    }

    public void Dispose()
    {
        _textures.Dispose();
        _prescaled.Dispose();
        _fonts.Dispose();
        DisposeRetained();
    }

    /// <summary>Gets every texture of the frame onto the GPU before drawing, so atlas pages get their mipmaps in time.</summary>
    private void UploadTextures()
    {
        foreach (var item in _items)
        {
            var texture = item.Element switch
            {
                Image image => (image.Material?.Sprite ?? image.Sprite)?.Texture,
                SpriteRenderer sprite => sprite.Sprite?.Texture,
                ParticleEmitter emitter => (emitter.Sprite ?? SoftDot).Texture,
                _ => null,
            };
            if (texture is not null)
            {
                _textures.Get(texture);

                // A frame that keeps an item's pixels does not draw it, yet its copy is still in use.
                _prescaled.Keep(texture);
            }
        }

        _textures.Flush();
    }

    private void DrawItemSafely(DrawItem item)
    {
        try
        {
            // World sprites carry their own alpha in the item; canvas elements carry their groups' alpha.
            var groupAlpha = item.Canvas is null ? 1f : item.Alpha;
            _ = item.Element switch
            {
                Image image => DrawImage(image, groupAlpha),
                TextLabel label => DrawLabel(label, groupAlpha),
                Slider slider => DrawSlider(slider, groupAlpha),
                SpriteRenderer sprite => DrawSprite(sprite, item.Canvas, groupAlpha),
                ParticleEmitter emitter => DrawParticles(emitter, groupAlpha),
                _ => false,
            };
        }
        catch (Exception ex)
        {
            // One bad element must not blank the frame; say so once per kind of element.
            if (_reportedFailures.Add(item.Element.GetType()))
            {
                Log.Error($"Drawing {item.Element.GetType().Name} on '{item.Element.GameObject.Name}' failed: {ex.Message}");
            }
        }
    }

    /// <summary>The bars show the scene's background picture, blurred, or else its background colour.</summary>
    private void DrawBars(Viewport vp, EngineTexture? background, Color plain)
    {
        var (w, h) = WindowSize;
        if (vp.X <= 0 && vp.Y <= 0)
        {
            return;
        }

        if (background is not null)
        {
            var region = _textures.Get(_letterbox.BlurredCopy(background));
            LetterboxBackground.Draw(region, vp, w, h);
        }
        else
        {
            LetterboxBackground.DrawPlain(ToRl(plain, 1f), vp, w, h);
        }
    }

    /// <summary>The frame's backmost picture that covers the whole viewport upright: the scene's background.</summary>
    private EngineTexture? FindBackground()
    {
        var vp = Viewport;
        var looked = 0;
        foreach (var item in _items)
        {
            if (item.Element is not Image { Rect: { } rect } image || (image.Material?.Sprite ?? image.Sprite)?.Texture is not { Height: > 0 } texture)
            {
                continue;
            }

            var q = ProjectRect(rect);
            if (q.AngleDegrees == 0f && q.MinX <= vp.X + 1 && q.MinY <= vp.Y + 1 && q.MaxX >= vp.X + vp.Width - 1 && q.MaxY >= vp.Y + vp.Height - 1)
            {
                return texture;
            }

            // The background is among the first pictures drawn; no need to project the whole board.
            if (++looked >= 8)
            {
                break;
            }
        }

        return null;
    }

    /// <summary>A world point in window render pixels (y down).</summary>
    private Vector2 Project(Vector3 world)
    {
        var s = _camera.WorldToScreenPoint(world);
        return Viewport.ScreenToWindow(new Vector2(s.X, s.Y));
    }

    /// <summary>The on-screen quad of a rectangle given its world corners (bottom-left, top-left, top-right, bottom-right).</summary>
    private Quad ProjectCorners(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br)
    {
        var p0 = Project(bl);
        var p1 = Project(tl);
        var p2 = Project(tr);
        var p3 = Project(br);
        return Quad.FromCorners(p0, p1, p2, p3);
    }

    private Quad ProjectRect(RectTransform rect)
    {
        var (min, max) = rect.LocalRect;
        _corners[0] = rect.TransformPoint(new Vector3(min.X, min.Y, 0f));
        _corners[1] = rect.TransformPoint(new Vector3(min.X, max.Y, 0f));
        _corners[2] = rect.TransformPoint(new Vector3(max.X, max.Y, 0f));
        _corners[3] = rect.TransformPoint(new Vector3(max.X, min.Y, 0f));
        return ProjectCorners(_corners[0], _corners[1], _corners[2], _corners[3]);
    }

    /// <summary>Render pixels per local unit of a transform, along its x and y axes.</summary>
    private Vector2 PixelsPerLocalUnit(Engine.Objects.Transform t)
    {
        var o = Project(t.TransformPoint(Vector3.Zero));
        var x = Project(t.TransformPoint(Vector3.UnitX));
        var y = Project(t.TransformPoint(Vector3.UnitY));
        return new Vector2(Vector2.Distance(o, x), Vector2.Distance(o, y));
    }

    private bool Visible(in Quad q, float margin = 0f)
    {
        var vp = Viewport;
        return q.MaxX + margin >= vp.X && q.MinX - margin <= vp.X + vp.Width && q.MaxY + margin >= vp.Y && q.MinY - margin <= vp.Y + vp.Height;
    }

    /// <summary>Moves the drawing origin to the quad's centre, turned and mirrored as the quad is.</summary>
    private static void BeginLocal(in Quad q)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(q.Center.X, q.Center.Y, 0f);
        if (q.AngleDegrees != 0f)
        {
            Rlgl.Rotatef(q.AngleDegrees, 0f, 0f, 1f);
        }

        if (q.Mirrored)
        {
            Rlgl.Scalef(-1f, 1f, 1f);
        }
    }

    private static void EndLocal() => Rlgl.PopMatrix();

    private static RlColor ToRl(Color c, float alpha)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new RlColor(B(c.R), B(c.G), B(c.B), B(c.A * alpha));
    }
}
