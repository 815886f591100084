using MatchStack.Automation;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Content;

/// <summary>
/// Every label of every screen at each text size, measured in the game's own font: each fits its box at the size
/// it is drawn at (the authored size times the text size, shrunk to fit, never below half of it).
/// </summary>
public sealed class TextFitTests
{
    private sealed record Drawn(string Where, string Text, float Wanted, float Size, float Widest, float Height, float BoxWidth, float BoxHeight, bool Fits, Ink Ink);

    // Where a label's letters lie on the screen, in world units, and on which canvas they are drawn.
    private sealed record Ink(float MinX, float MinY, float MaxX, float MaxY, object? Canvas)
    {
        public bool Overlaps(Ink other) => ReferenceEquals(Canvas, other.Canvas) && MinX < other.MaxX && other.MinX < MaxX && MinY < other.MaxY && other.MinY < MaxY;
    }

    // How the window lays a label out, in canvas units.
    private static Drawn LayOut(TextLabel label, float scale)
    {
        var rect = (RectTransform)label.Transform;
        var font = label.Bold ? FontAdvances.Bold : FontAdvances.Regular;
        var wanted = label.ScalesWithText ? label.FontSize * scale : label.FontSize;
        var lines = new List<string>();
        var size = TextFit.Fit(label.Text, wanted, rect.Width, rect.Height, label.FontSize, s => font.Width(s, wanted), lines);
        TextFit.Wrap(label.Text, rect.Width, s => font.Width(s, size), lines);
        var widest = TextFit.Widest(lines, s => font.Width(s, size));
        var height = TextFit.Height(lines.Count, size);
        var fits = (rect.Width <= 0f || widest <= rect.Width + 0.5f) && (rect.Height <= 0f || height <= Math.Max(rect.Height, label.FontSize) + 0.5f);
        var where = string.Join("/", Path(label.Transform));
        var corners = rect.GetWorldCorners();
        var unit = rect.Width > 0f ? System.Numerics.Vector3.Distance(corners[0], corners[3]) / rect.Width : 0f;
        var centre = rect.WorldCenter;
        var half = rect.Width * unit * 0.5f;
        var (left, right) = label.Alignment switch
        {
            TextAlign.Left => (centre.X - half, centre.X - half + (widest * unit)),
            TextAlign.Right => (centre.X + half - (widest * unit), centre.X + half),
            _ => (centre.X - (widest * unit * 0.5f), centre.X + (widest * unit * 0.5f)),
        };
        var ink = new Ink(left, centre.Y - (height * unit * 0.5f), right, centre.Y + (height * unit * 0.5f), label.GetComponentInParent<Canvas>()?.GetRootCanvas());
        return new Drawn(where, label.Text, wanted, size, widest, height, rect.Width, rect.Height, fits, ink);
    }

    private static IEnumerable<string> Path(MatchStack.Engine.Objects.Transform t)
    {
        var names = new Stack<string>();
        for (var at = t; at is not null; at = at.Parent)
        {
            names.Push(at.Name);
        }

        return names;
    }

    private static List<Drawn> Labels(EngineRuntime runtime) =>
        runtime.FindAll<TextLabel>()
            .Where(l => !l.IsDestroyed && l.GameObject.ActiveInHierarchy && !string.IsNullOrEmpty(l.Text) && l.Transform is RectTransform)
            .Select(l => LayOut(l, runtime.Screen.TextScale))
            .ToList();

    [Theory]
    [InlineData(100, false)]
    [InlineData(125, false)]
    [InlineData(150, false)]
    [InlineData(100, true)]
    [InlineData(125, true)]
    [InlineData(150, true)]
    public void Every_label_of_every_screen_fits_its_box(int textSize, bool landscape)
    {
        var gallery = ScreenGallery.Start(seed: 3, out var errors)!;
        using var _ = gallery;
        Assert.Empty(errors);
        if (landscape)
        {
            (gallery.Runtime.Screen.Width, gallery.Runtime.Screen.Height) = (1280, 720);
        }

        var host = new HeadlessHost(gallery.Runtime) { BeforeFrame = gallery.BeforeFrame };
        GameData.TextSize = textSize;
        TextScaling.Apply(gallery.Runtime);

        var overflowing = new List<string>();
        var overlapping = new List<string>();
        var grown = new List<float>();
        void Check(string page)
        {
            var labels = Labels(gallery.Runtime);
            for (var a = 0; a < labels.Count; a++)
            {
                for (var b = a + 1; b < labels.Count; b++)
                {
                    if (labels[a].Ink.Overlaps(labels[b].Ink))
                    {
                        overlapping.Add($"{page}: \"{labels[a].Text}\" ({labels[a].Where}) and \"{labels[b].Text}\" ({labels[b].Where})");
                    }
                }
            }

            foreach (var drawn in labels)
            {
                grown.Add(drawn.Size / (drawn.Wanted / (textSize / 100f)));
                if (!drawn.Fits)
                {
                    overflowing.Add($"{page}: {drawn.Where} \"{drawn.Text}\" at {drawn.Size:0.#} is {drawn.Widest:0} x {drawn.Height:0} in {drawn.BoxWidth:0} x {drawn.BoxHeight:0}");
                }
            }
        }

        foreach (var index in gallery.Available().ToList())
        {
            gallery.Open(index);
            host.StepUntil(() => gallery.IsSettled, 60 * 120);
            Check(gallery.Current.Name);
        }

        // The level map is a scene of its own.
        gallery.Runtime.LoadSceneNow(GameScenes.LevelSelection);
        host.Step(30);
        Check("map");

        Assert.True(grown.Count > 300, "only " + grown.Count + " labels were laid out");
        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing.Distinct()));
        // Where the labels stand in the landscape form is that form's own layout; here it is the sizes that count.
        Assert.True(landscape || overlapping.Count == 0, string.Join("\n", overlapping.Distinct()));

        // The size is felt: most labels are drawn larger than at 100 %.
        if (textSize > 100)
        {
            Assert.True(grown.Count(g => g > 1.05f) > grown.Count / 2, $"only {grown.Count(g => g > 1.05f)} of {grown.Count} labels grew");
        }
    }

    // The shrinking itself, on a made-up measure: ten units a letter.
    [Theory]
    [InlineData("abcd", 10f, 100f, 0f, 10f, 1)] // fits as it is
    [InlineData("abcdefghij", 10f, 50f, 0f, 5f, 1)] // one word twice too wide: half the size
    [InlineData("abcdefghijklmnopqrst", 10f, 50f, 0f, 5f, 1)] // past the smallest share it stays there, on a line of its own
    [InlineData("ab cd ef", 10f, 50f, 40f, 10f, 2)] // two lines fit the box's height
    [InlineData("ab cd ef gh ij", 10f, 50f, 24f, 6.9f, 3)] // three lines too tall at first: shrunk until they are not
    public void A_label_shrinks_only_as_far_as_it_must(string text, float wanted, float width, float height, float expected, int lineCount)
    {
        var lines = new List<string>();
        var size = TextFit.Fit(text, wanted, width, height, wanted, s => s.Length * 10f, lines);
        Assert.Equal(expected, size, 0.5f);
        Assert.Equal(lineCount, lines.Count);
    }
}
