/*
 * Loads the level scene headless at several viewport sizes and coin balances and checks the
 * geometry of the top bar. Each part's rectangle is turned into an axis-aligned Box in world
 * space, so parts with different parents can be compared directly. The test then checks
 * containment, pairwise overlap, room for the coin digits and centring.
 */
using System.Numerics;
using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Storage;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Tests.Content;

/// <summary>The level screen's top bar keeps its parts apart at any balance and window shape.</summary>
public sealed class HudLayoutTests
{
    private readonly record struct Box(string Name, Vector2 Min, Vector2 Max)
    {
        /// <summary>
        /// The comparisons are strict, so boxes that only share an edge do not overlap: spans 0 to
        /// 10 and 10 to 20 fail the test 10 &lt; 10.
        /// </summary>
        public bool Overlaps(Box o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;

        /// <summary>
        /// The 0.01 slack absorbs floating-point rounding, so a part lying exactly on the border
        /// still counts as inside.
        /// </summary>
        public bool Inside(Box o) => Min.X >= o.Min.X - 0.01f && Max.X <= o.Max.X + 0.01f && Min.Y >= o.Min.Y - 0.01f && Max.Y <= o.Max.Y + 0.01f;

        public float CenterX => (Min.X + Max.X) * 0.5f;
    }

    // Game viewports of windows of 300 × 500, 540 × 960 and 1200 × 600 (the window letterboxes to 9:16).
    public static TheoryData<int, int, int> Cases()
    {
        // Three shapes times four balances give twelve cases. The widths follow from the heights
        // at 9:16, for example 600 × 9 / 16 = 337.5, rounded to 338.
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (281, 500), (540, 960), (338, 600) })
        {
            foreach (var coins in new[] { 0, 123456, 1234567890, int.MaxValue })
            {
                data.Add(w, h, coins);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_overlaps_and_the_title_and_bar_are_centred(int width, int height, int coins)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(GameData.TotalPlayerCurrencyKey, coins);
        // The title shows the level after the finished ones, so 998 gives the three-digit "Level
        // 999" expected below.
        store.SetInt(GameData.LevelsFinishedKey, 998);
        using var host = new HeadlessHost(store, screenWidth: width, screenHeight: height);
        host.Runtime.MakeCurrent();
        GameContent.Install(host.Runtime);
        host.Runtime.LoadSceneNow(GameScenes.Level);
        host.Step(30); // past the balance's first pulse

        var top = host.Runtime.FindAll<TopUICanvas>().Single();
        var screen = BoxOf("Screen", (RectTransform)top.Transform);
        RectTransform Part(string name) => (RectTransform)top.Transform.Find(name)!;
        var pill = top.GetComponentInChildren<CoinPill>()!;
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), pill.amount.Text);
        var title = top.GetComponentInChildren<UI_CurrentLevelDisplayer>()!.GetComponent<TextLabel>()!;
        Assert.Equal("Level 999", title.Text);

        // Later asserts pick the title, the bar and the coins by index (2, 3 and 4), so the order
        // here must be kept.
        var parts = new[]
        {
            BoxOf("Back", Part("BackButton")),
            BoxOf("Settings", Part("SettingsButton")),
            BoxOf("Title", title.Rect!),
            BoxOf("Bar", Part("ProgressBar")),
            BoxOf("Coins", (RectTransform)pill.Transform),
        };
        foreach (var p in parts)
        {
            Assert.True(p.Inside(screen), $"{p.Name} reaches out of the screen");
            Assert.True(p.Inside(BoxOf("Backdrop", Part("Bar"))), $"{p.Name} hangs below the bar's backdrop");
            foreach (var q in parts)
            {
                // Both loops run over the same array, and a part is kept from being compared with
                // itself by name only; names must therefore stay distinct.
                Assert.False(p.Name != q.Name && p.Overlaps(q), $"{p.Name} overlaps {q.Name}");
            }
        }

        // Inside the pill the digits keep clear of the coin, with room for their outline.
        var icon = BoxOf("Icon", pill.icon);
        var digits = BoxOf("Digits", pill.amount.Rect!);
        // TextWidth is measured in the label's own units; multiplying by world width over
        // SizeDelta.X brings it to the scale of the boxes.
        var textWidth = CoinPill.TextWidth(pill.amount.Text, pill.amount.FontSize, pill.amount.OutlineWidth) * (digits.Max.X - digits.Min.X) / pill.amount.Rect!.SizeDelta.X;
        Assert.True(digits.Max.X - digits.Min.X >= textWidth - 0.01f);
        Assert.False(icon.Overlaps(digits));
        Assert.True(icon.Inside(parts[4]) && digits.Inside(parts[4]));

        // One unit is a 1080th of the screen's width, so the centring tolerance shrinks with the
        // window: at a width of 540 the unit is 0.5 and the tolerance 0.25.
        var unit = (screen.Max.X - screen.Min.X) / 1080f;
        Assert.Equal(screen.CenterX, parts[2].CenterX, unit * 0.5f);
        Assert.Equal(screen.CenterX, parts[3].CenterX, unit * 0.5f);
    }

    private static Box BoxOf(string name, RectTransform rect)
    {
        // Taking the minimum and maximum over the corners makes the result independent of the
        // order in which they are returned.
        var c = rect.GetWorldCorners();
        var min = new Vector2(c.Min(p => p.X), c.Min(p => p.Y));
        var max = new Vector2(c.Max(p => p.X), c.Max(p => p.Y));
        return new Box(name, min, max);
    }
}
