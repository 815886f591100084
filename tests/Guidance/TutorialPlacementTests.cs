using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Storage;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Guidance;

namespace MatchStack.Tests.Guidance;

/// <summary>
/// Where the tutorial's text box lands on the shipped tutorial levels, in each portrait size: over no card of the
/// board, under the top bar, and with the okay button off its text.
/// </summary>
public sealed class TutorialPlacementTests
{
    // The lowest and highest screen row (pixels, y down) a rectangle covers.
    private static (float Top, float Bottom) Rows(RectTransform rect, EngineRuntime runtime)
    {
        var camera = MatchStack.Engine.Rendering.Camera.MainOf(runtime)!;
        var ys = rect.GetWorldCorners().Select(c => runtime.Screen.Height - camera.WorldToScreenPoint(c).Y).ToList();
        return (ys.Min(), ys.Max());
    }

    public static TheoryData<string, int, int, int, int> Cases()
    {
        var data = new TheoryData<string, int, int, int, int>();
        (string Words, int Normal, int Bonus)[] tutorials = [("Click a card", 0, 0), ("Bonus level", 4, 0), ("No deck", 5, 1)];
        (int W, int H)[] screens = [(1080, 1920), (540, 960), (300, 500)];
        foreach (var (name, normal, bonus) in tutorials)
        {
            foreach (var (w, h) in screens)
            {
                data.Add(name, normal, bonus, w, h);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_text_box_covers_no_card_of_the_board_nor_the_top_bar_and_the_okay_button_leaves_it_readable(string tutorial, int normal, int bonus, int width, int height)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(GameData.LevelsFinishedKey, normal);
        store.SetInt(GameData.BonusLevelsFinishedKey, bonus);
        using var host = new HeadlessHost(store, 1, width, height);
        Assert.Empty(GameContent.Install(host.Runtime));
        host.Runtime.LoadSceneNow(GameContent.StartScene);
        host.Runtime.LoadSceneNow(GameScenes.Level);
        host.Step(150);

        var overlay = host.Runtime.FindAll<TutorialCanvas>().Single(t => !t.IsDestroyed);
        var box = Rows((RectTransform)overlay.textBox.Transform, host.Runtime);
        var manager = host.Runtime.FindAll<GameManager>().Single();
        Assert.Contains(tutorial, overlay.textBoxTextMesh.Text, StringComparison.Ordinal);

        var bar = host.Runtime.FindAll<MatchStack.Presentation.TopUICanvas>().Single().Transform.Find("Bar")!;
        Assert.True(box.Top >= Rows((RectTransform)bar, host.Runtime).Bottom - 0.5f, $"{tutorial} at {width}x{height}: the box reaches into the top bar");
        var okay = Rows((RectTransform)overlay.okayButton.Transform, host.Runtime);
        Assert.True(okay.Bottom <= box.Top + 0.5f || okay.Top >= box.Bottom - 0.5f, $"{tutorial} at {width}x{height}: the okay button ({okay}) hides the text ({box})");
        foreach (var card in manager.CurrentPhase.AllCards)
        {
            var rows = Rows((RectTransform)card.Transform, host.Runtime);
            Assert.True(rows.Bottom <= box.Top + 0.5f || rows.Top >= box.Bottom - 0.5f, $"{tutorial} at {width}x{height}: the box ({box}) covers a card ({rows})");
        }
    }
}
