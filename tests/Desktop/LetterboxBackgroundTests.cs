using MatchStack.Desktop;
using Raylib_cs;
using EngineTexture = MatchStack.Engine.Rendering.Texture2D;

namespace MatchStack.Tests.Desktop;

public sealed class LetterboxBackgroundTests
{
    [Theory]
    [InlineData(540, 960, 0)] // exactly portrait: no bars
    [InlineData(1200, 600, 2)] // wide: left and right
    [InlineData(540, 1200, 2)] // tall: above and below
    [InlineData(339, 600, 1)] // the odd pixel left over is one thin bar
    public void The_bars_are_what_the_viewport_leaves_and_together_cover_the_window(int w, int h, int bars)
    {
        var vp = Viewport.Fit(w, h);
        var found = LetterboxBackground.Bars(vp, w, h).ToList();

        Assert.Equal(bars, found.Count);
        Assert.Equal((long)w * h, found.Sum(r => (long)(r.Width * r.Height)) + ((long)vp.Width * vp.Height));
    }

    [Theory]
    [InlineData(1200, 600)]
    [InlineData(3000, 600)] // bars wider than the picture: mirrored more than once
    [InlineData(540, 1200)]
    [InlineData(400, 2400)]
    public void The_picture_goes_on_past_each_edge_mirrored_so_the_seams_match(int w, int h)
    {
        var vp = Viewport.Fit(w, h);
        var pieces = LetterboxBackground.Pieces(vp, w, h);
        var sideways = vp.X > 0;

        // The pieces tile the bars exactly.
        Assert.Equal((long)w * h - ((long)vp.Width * vp.Height), (long)Math.Round(pieces.Sum(p => p.Bar.Width * p.Bar.Height)));
        foreach (var p in pieces)
        {
            Assert.All(new[] { p.U0, p.U1, p.V0, p.V1 }, t => Assert.InRange(t, -0.001f, 1.001f));
        }

        // At the viewport's edges a piece shows the picture's own edge; where two pieces meet they show the same line.
        float At(BarPiece p, float pos) => sideways
            ? p.U0 + ((p.U1 - p.U0) * (pos - p.Bar.X) / p.Bar.Width)
            : p.V0 + ((p.V1 - p.V0) * (pos - p.Bar.Y) / p.Bar.Height);
        (float Start, float End) Span(BarPiece p) => sideways ? (p.Bar.X, p.Bar.X + p.Bar.Width) : (p.Bar.Y, p.Bar.Y + p.Bar.Height);
        var near = sideways ? vp.X : vp.Y;
        var far = sideways ? vp.X + vp.Width : vp.Y + vp.Height;
        Assert.Equal(0f, At(pieces.Single(p => Span(p).End == near), near), 3);
        Assert.Equal(1f, At(pieces.Single(p => Span(p).Start == far), far), 3);
        foreach (var a in pieces)
        {
            foreach (var b in pieces.Where(b => Span(b).Start == Span(a).End))
            {
                Assert.Equal(At(a, Span(a).End), At(b, Span(b).Start), 3);
            }
        }

        // Across the bar the picture keeps the viewport's scale: the other coordinate runs 0 to 1 as in the picture.
        Assert.All(pieces, p => Assert.Equal((0f, 1f), sideways ? (p.V0, p.V1) : (p.U0, p.U1)));
    }

    [Fact]
    public void A_flipped_piece_reads_the_same_part_of_the_texture_backwards()
    {
        var region = new TextureRegion(new Texture2D { Width = 256, Height = 256 }, new Rectangle(100, 40, 32, 64));

        Assert.Equal(new Rectangle(100, 40, 16, 32), LetterboxBackground.Source(region, new BarPiece(default, 0f, 0f, 0.5f, 0.5f)));
        Assert.Equal(new Rectangle(116, 40, -16, 64), LetterboxBackground.Source(region, new BarPiece(default, 1f, 0f, 0.5f, 1f)));
        Assert.Equal(new Rectangle(100, 72, 32, -32), LetterboxBackground.Source(region, new BarPiece(default, 0f, 1f, 1f, 0.5f)));
    }

    [Fact]
    public void The_blurred_copy_is_small_keeps_the_shape_and_the_colours_and_softens_edges()
    {
        // Left half red, right half blue: the copy keeps red at the left edge, blue at the right, blends between.
        const int W = 90, H = 160;
        var pixels = new byte[W * H * 4];
        for (var i = 0; i < W * H; i++)
        {
            var red = i % W < W / 2;
            (pixels[i * 4], pixels[(i * 4) + 2], pixels[(i * 4) + 3]) = (red ? (byte)255 : (byte)0, red ? (byte)0 : (byte)255, 255);
        }

        var copy = LetterboxBackground.Blur(new EngineTexture("bg", W, H, pixels), 18);

        Assert.Equal((18, 32), (copy.Width, copy.Height));
        var row = 10 * copy.Width * 4;
        Assert.Equal(255, copy.Pixels[row]);
        Assert.Equal(255, copy.Pixels[row + (17 * 4) + 2]);
        Assert.InRange(copy.Pixels[row + (8 * 4)], 60, 230); // next to the edge: a blend, not a hard step
        Assert.All(Enumerable.Range(0, copy.Width * copy.Height), i => Assert.Equal(255, copy.Pixels[(i * 4) + 3]));
    }

    [Fact]
    public void The_blurred_copy_is_made_once_and_again_when_the_background_changes()
    {
        var background = new EngineTexture("bg", 9, 16);
        var letterbox = new LetterboxBackground();

        var first = letterbox.BlurredCopy(background);
        Assert.Same(first, letterbox.BlurredCopy(background));

        background.MarkChanged();
        Assert.NotSame(first, letterbox.BlurredCopy(background));
    }
}
