using System.Numerics;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;
using Raylib_cs;
using Color = MatchStack.Engine.Mathematics.Color;
using EngineTexture = MatchStack.Engine.Rendering.Texture2D;
using Image = MatchStack.Engine.UI.Image;

namespace MatchStack.Desktop;

/// <summary>
/// The kept picture: frames are drawn into a texture of the window's size that keeps the last frame, and only
/// the parts of it that changed (see <see cref="ChangedRegions"/>) are drawn again, each clipped to its box, before
/// the texture is copied to the window. Inside a box every item over it is drawn in order as before, so the
/// picture is the one a whole redraw gives. The frame is drawn whole when the window, the viewport or the camera
/// changed, or when a texture, a copy or a font size came or went (a picture drawn before may look different).
/// Multisampled windows draw straight to the window: the texture would lose the smoothed edges.
/// MATCHSTACK_REDRAW=whole draws every frame whole, straight to the window, as before; MATCHSTACK_REDRAW=check
/// draws each frame in part and then whole into a second texture, and counts the frames whose pixels differ.
/// </summary>
public sealed partial class RaylibRenderer
{
    // Rasterised edges, filtering and rounding to whole pixels stay within this many pixels of an item's box.
    private const int BoundsMargin = 2;

    private readonly ChangedRegions _regions = new();
    private readonly List<PixelRect> _bounds = new();
    private static readonly string? RedrawMode = Environment.GetEnvironmentVariable("MATCHSTACK_REDRAW");
    private readonly bool _retained = !WindowOpener.Multisampled && RedrawMode != "whole";
    private readonly bool _checked = RedrawMode == "check";
    private RenderTexture2D _picture;
    private RenderTexture2D _check;
    private FrameKey? _lastKey;
    private bool _wholeNext = true;
    private long _wholeFrames;
    private long _partFrames;
    private long _keptFrames;
    private double _partShare;
    private long _checkedFrames;
    private long _differingFrames;
    private int _largestDifference;
    private int _mostDifferingPixels;

    /// <summary>How the frames were drawn: whole, in part (and how much of the window that was), or kept.</summary>
    public string DescribeRedraws()
    {
        if (!_retained)
        {
            return "every frame drawn whole";
        }

        var text = string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"frames drawn whole {_wholeFrames}, in part {_partFrames} ({(_partFrames > 0 ? 100 * _partShare / _partFrames : 0):0.0}% of the window on average), kept {_keptFrames}");
        return _checked
            ? text + $"; {_checkedFrames} kept or in part checked against a whole redraw: {_differingFrames} differed, in at most {_mostDifferingPixels} pixels, by at most {_largestDifference} of 255"
            : text;
    }

    private long CacheChanges => _textures.Changes + _prescaled.Changes + _fonts.Changes;

    /// <summary>Draws the frame into the kept picture, only where it changed, and copies it to the window.</summary>
    private void RenderRetained(Viewport vp, Camera? camera, EngineTexture? background, long changesBefore)
    {
        var (w, h) = (Math.Max(1, WindowSize.Width), Math.Max(1, WindowSize.Height));
        var key = new FrameKey(camera, camera?.Transform.Position ?? default, camera?.OrthographicSize ?? 0f, camera?.BackgroundColor ?? default, vp, w, h, background, _textScale);
        var fresh = EnsureTexture(ref _picture, w, h);
        var whole = fresh || _wholeNext || _lastKey != key || CacheChanges != changesBefore;

        _lastKey = key;
        var regions = Plan(whole, w, h);
        var beforeDrawing = CacheChanges;

        Raylib.BeginTextureMode(_picture);
        if (_regions.Whole)
        {
            DrawWhole(vp, camera, background);
            _wholeFrames++;
        }
        else if (regions.Count == 0)
        {
            // A change the item states miss keeps a stale frame: the case the check is there to catch.
            _keptFrames++;
            if (_checked)
            {
                Check(vp, camera, background, w, h);
            }
        }
        else
        {
            long area = 0;
            foreach (var region in regions)
            {
                Raylib.BeginScissorMode(region.X0, region.Y0, region.Width, region.Height);
                DrawWhole(vp, camera, background, region);
                Raylib.EndScissorMode();
                area += region.Area;
            }

            if (CacheChanges != beforeDrawing)
            {
                // A copy or a font came while drawing: what lies outside the boxes was drawn without it.
                DrawWhole(vp, camera, background);
                _wholeFrames++;
            }
            else
            {
                _partFrames++;
                _partShare += area / ((double)w * h);
                if (_checked)
                {
                    Check(vp, camera, background, w, h);
                }
            }
        }

        Raylib.EndTextureMode();

        // A stand-in font, or a copy made, shows differently next frame with the same items.
        _wholeNext = CacheChanges != changesBefore;
        DesktopHost.UseRenderPixels(WindowSize);
        CopyToWindow(_picture, w, h);
    }

    /// <summary>Each item's state and box, and the boxes to draw again.</summary>
    private IReadOnlyList<PixelRect> Plan(bool whole, int w, int h)
    {
        _regions.Begin(whole);
        _bounds.Clear();
        foreach (var item in _items)
        {
            DrawItemState? state = DrawItemState.TryCapture(item, out var s) ? s : null;
            if (!_regions.Unchanged(item.Element, state, out var bounds))
            {
                bounds = BoundsOf(item);
            }

            _regions.Add(item.Element, state, bounds);
            _bounds.Add(bounds);
        }

        return _regions.Finish(w, h);
    }

    /// <summary>The window cleared, the viewport's colour, the items (those reaching into <paramref name="clip"/>, when given) and the bars.</summary>
    private void DrawWhole(Viewport vp, Camera? camera, EngineTexture? background, PixelRect? clip = null)
    {
        if (clip is { } box)
        {
            // Painted rather than cleared: the software renderer loses later drawing in some tiles after a clipped clear.
            Raylib.DrawRectangle(box.X0, box.Y0, box.Width, box.Height, new Raylib_cs.Color(0, 0, 0, 255));
        }
        else
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        }

        Raylib.DrawRectangle(vp.X, vp.Y, vp.Width, vp.Height, ToRl(camera?.BackgroundColor ?? Color.Black, 1f));
        DrawItemsAndBars(vp, camera, background, clip);
    }

    private void DrawItemsAndBars(Viewport vp, Camera? camera, EngineTexture? background, PixelRect? clip)
    {
        if (camera is not null)
        {
            // Shapes and fans are emitted in either winding; culling would drop half of them.
            Rlgl.DisableBackfaceCulling();
            for (var i = 0; i < _items.Count; i++)
            {
                if (clip is not { } c || i >= _bounds.Count || _bounds[i].Overlaps(c))
                {
                    DrawItemSafely(_items[i]);
                }
            }

            // Culling applies when the batch is drawn, so the batch goes out before culling returns.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }

        DrawBars(vp, background, camera?.BackgroundColor ?? Color.Black);
    }

    /// <summary>Draws the whole frame into a second texture and counts the frame when a pixel differs.</summary>
    private unsafe void Check(Viewport vp, Camera? camera, EngineTexture? background, int w, int h)
    {
        EnsureTexture(ref _check, w, h);
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(_check);
        DrawWhole(vp, camera, background);
        Raylib.EndTextureMode();
        var kept = Raylib.LoadImageFromTexture(_picture.Texture);
        var whole = Raylib.LoadImageFromTexture(_check.Texture);
        var a = new ReadOnlySpan<byte>(kept.Data, w * h * 4);
        var b = new ReadOnlySpan<byte>(whole.Data, w * h * 4);
        _checkedFrames++;

        var pixels = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            var most = Math.Max(Math.Max(Math.Abs(a[i] - b[i]), Math.Abs(a[i + 1] - b[i + 1])), Math.Max(Math.Abs(a[i + 2] - b[i + 2]), Math.Abs(a[i + 3] - b[i + 3])));
            if (most > 0)
            {
                pixels++;
                _largestDifference = Math.Max(_largestDifference, most);
            }
        }

        if (pixels > 0)
        {
            _differingFrames++;
            _mostDifferingPixels = Math.Max(_mostDifferingPixels, pixels);
        }

        Raylib.UnloadImage(kept);
        Raylib.UnloadImage(whole);
        Raylib.BeginTextureMode(_picture);
    }

    /// <summary>Copies the picture to the window as it is, its alpha included, as drawing straight there would have left it.</summary>
    private static void CopyToWindow(RenderTexture2D picture, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();

        // A texture drawn into holds its rows bottom up.
        Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Makes the texture w × h if it is not; true when it was made anew (and so holds nothing yet).</summary>
    private static bool EnsureTexture(ref RenderTexture2D texture, int w, int h)
    {
        if (texture.Id != 0 && texture.Texture.Width == w && texture.Texture.Height == h)
        {
            return false;
        }

        if (texture.Id != 0)
        {
            Raylib.UnloadRenderTexture(texture);
        }

        texture = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Point);
        return true;
    }

    private void DisposeRetained()
    {
        foreach (var texture in new[] { _picture, _check })
        {
            if (texture.Id != 0)
            {
                Raylib.UnloadRenderTexture(texture);
            }
        }

        _picture = default;
        _check = default;
    }

    /// <summary>Every window pixel an item may touch when drawn now.</summary>
    private PixelRect BoundsOf(DrawItem item)
    {
        switch (item.Element)
        {
            case Image image:
                return image.Rect is { } rect ? Around(ProjectRect(rect)) : PixelRect.Empty;
            case Slider slider:
                return slider.Transform is RectTransform bar ? Around(ProjectRect(bar)) : PixelRect.Empty;
            case SpriteRenderer sprite:
                return Around(SpriteQuad(sprite, item.Canvas));
            case TextLabel label:
                return LabelBounds(label);
            case ParticleEmitter emitter:
                return ParticleBounds(emitter);
            default:
                return PixelRect.Everything;
        }
    }

    private static PixelRect Around(in Quad q) => PixelRect.Around(q.MinX, q.MinY, q.MaxX, q.MaxY, BoundsMargin);

    /// <summary>The box of a label's lines as <see cref="DrawLabel"/> lays them out, with room for the outline and glyphs past their advance.</summary>
    private PixelRect LabelBounds(TextLabel label)
    {
        if (string.IsNullOrEmpty(label.Text) || label.Transform is not { } t)
        {
            return PixelRect.Empty;
        }

        var q = LabelQuad(label);
        var authored = label.FontSize * PixelsPerLocalUnit(t).Y;
        if (!(authored >= 1f))
        {
            return PixelRect.Empty;
        }

        var layout = LayOut(label, q.Width, q.Height, authored);
        var px = layout.Px;
        var lineHeight = px * LineSpacing;
        var top = -((lineHeight * (layout.Lines.Count - 1)) + px) * 0.5f;
        float minX = -q.Width * 0.5f, maxX = q.Width * 0.5f;
        foreach (var width in layout.Widths)
        {
            var x = label.Alignment switch
            {
                TextAlign.Left => -q.Width * 0.5f,
                TextAlign.Right => (q.Width * 0.5f) - width,
                _ => -width * 0.5f,
            };
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x + width);
        }

        var minY = MathF.Min(-q.Height * 0.5f, top);
        var maxY = MathF.Max(q.Height * 0.5f, top + (lineHeight * Math.Max(0, layout.Lines.Count - 1)) + px);
        var outline = label.OutlineWidth > 0f ? MathF.Max(1f, label.OutlineWidth * PixelsPerLocalUnit(t).Y) : 0f;
        var pad = outline + (px * 0.5f) + 1f;
        if (q.AngleDegrees == 0f && !q.Mirrored)
        {
            return PixelRect.Around(q.Center.X + minX - pad, q.Center.Y + minY - pad, q.Center.X + maxX + pad, q.Center.Y + maxY + pad, BoundsMargin);
        }

        // Turned: the circle around the laid-out box holds it at any turn.
        var reach = new Vector2(MathF.Max(-minX, maxX) + pad, MathF.Max(-minY, maxY) + pad).Length();
        return PixelRect.Around(q.Center.X - reach, q.Center.Y - reach, q.Center.X + reach, q.Center.Y + reach, BoundsMargin);
    }

    private PixelRect ParticleBounds(ParticleEmitter emitter)
    {
        var particles = emitter.Particles;
        if (particles.Length == 0)
        {
            return PixelRect.Empty;
        }

        var t = emitter.Transform;
        var scale = PixelsPerLocalUnit(t);
        var unit = (scale.X + scale.Y) * 0.5f;
        var box = PixelRect.Empty;
        foreach (ref readonly var p in particles)
        {
            // A turned square reaches its half diagonal from its centre.
            var reach = emitter.SizeOf(p) * unit * 0.75f;
            var at = Project(t.TransformPoint(new Vector3(p.Position, 0f)));
            box = box.Union(PixelRect.Around(at.X - reach, at.Y - reach, at.X + reach, at.Y + reach, BoundsMargin));
        }

        return box;
    }

    /// <summary>What a frame's picture depends on besides its items.</summary>
    private readonly record struct FrameKey(Camera? Camera, Vector3 CameraAt, float CameraSize, Color Background, Viewport Viewport, int Width, int Height, EngineTexture? Letterbox, float TextScale);
}
