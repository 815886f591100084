/*
 * Builds the tutorial overlay and the three tutorials that open it. The constructor only pairs
 * names with build functions; the object trees are made when those functions run. BuildTutorial
 * attaches one Tutorial subclass and gives it its text and the overlay's template. BuildCanvas
 * makes the overlay itself: two dim parts around a clear band, a text box, a pointing hand and an
 * okay button, each handed to the TutorialCanvas component through its fields.
 */
using System.Numerics;
using MatchStack.Content.Art;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Guidance;
using static MatchStack.Content.Templates.Ui;

namespace MatchStack.Content.Templates;

/// <summary>The tutorial overlay and the three tutorials that open it, with their texts.</summary>
public sealed class GuidanceTemplates
{
    /// <summary>
    /// Line breaks are set by hand for the overlay's 840 by 360 text area at size 42. This is the
    /// longest of the three texts: six lines with the blank one, 6 x 42 = 252 before line spacing.
    /// </summary>
    public const string BasicsText = "Click a card in your hand to collect\nevery matching card on the board!\n\nCards under others unlock once\nthe cards on top are gone.\nClick the deck for fresh cards.";
    public const string NoDeckText = "No deck on this level!\nThe cards in your hand are all you get:\nchoose the order of your clicks\nto clear the whole board.";
    public const string BonusText = "Bonus level!\nA treasure chest hides under the cards.\nUncover it to win a pile of coins.";

    private readonly GameArt _art;

    public GuidanceTemplates(GameArt art)
    {
        _art = art;
        // Assigned before the tutorials, because BuildTutorial reads this property when it runs.
        TutorialCanvas = new ObjectTemplate("TutorialCanvas", BuildCanvas);
        Basics = new ObjectTemplate("BasicsTutorial", () => BuildTutorial<Basics_Tutorial>("BasicsTutorial", BasicsText));
        NoDeck = new ObjectTemplate("NoDeckTutorial", () => BuildTutorial<NoDeck_Tutorial>("NoDeckTutorial", NoDeckText));
        Bonus = new ObjectTemplate("BonusTutorial", () => BuildTutorial<Bonus_Tutorial>("BonusTutorial", BonusText));
    }

    public ObjectTemplate TutorialCanvas { get; }

    public ObjectTemplate Basics { get; }

    public ObjectTemplate NoDeck { get; }

    public ObjectTemplate Bonus { get; }

    private GameObject BuildTutorial<T>(string name, string text)
        where T : Tutorial, new()
    {
        var root = new GameObject(name);
        var tutorial = root.AddComponent<T>();
        // The template is stored, not a built canvas, so the three tutorials refer to the same
        // one.
        tutorial.tutorialCanvasPrefab = TutorialCanvas;
        tutorial.text = text;
        return root;
    }

    private GameObject BuildCanvas()
    {
        var root = ScreenCanvas("TutorialCanvas", 90);
        var overlay = root.AddComponent<TutorialCanvas>();

        // The band is placed by height; its top and bottom parts dim everything above and below it.
        var band = Rect("Highlighter", root.Transform, new Vector2(1080f, 0f), Vector2.Zero);
        // Wide enough for the flattest landscape window too, where the canvas is several times its height wide.
        const float DimWidth = 40000f;
        var dim = Night.WithAlpha(0.58f);
        var top = Rect("Top", band.Transform, new Vector2(DimWidth, 6000f), Vector2.Zero);
        // The pivot sits on the lower edge, so this part reaches 6000 upward from its position
        // while the other reaches 6000 downward. The band is built with height 0, so the two meet
        // in one line and leave no gap until it gets a height.
        top.RectTransform!.Pivot = new Vector2(0.5f, 0f);
        // Taking raycasts makes the dimmed area catch presses. The band has no picture of its own,
        // so the gap stays open to them.
        Picture(top, null, dim, raycast: true);
        var bottom = Rect("Bottom", band.Transform, new Vector2(DimWidth, 6000f), Vector2.Zero);
        bottom.RectTransform!.Pivot = new Vector2(0.5f, 1f);
        Picture(bottom, null, dim, raycast: true);
        overlay.highlighter = band.RectTransform!;
        overlay.highlighterTop = top.RectTransform!;
        overlay.highlighterBottom = bottom.RectTransform!;

        var box = Rect("TextBox", root.Transform, new Vector2(920f, 420f), Vector2.Zero);
        Picture(box, _art["panel_wide"]);
        overlay.textBox = box;
        overlay.textBoxTextMesh = Label("Text", box.Transform, string.Empty, 42f, new Vector2(840f, 360f), color: Ink, bold: true);
        overlay.landscapeColumnCentre = GameScenes.LandscapeMargin + (GameScenes.LandscapeColumnWidth * 0.5f);

        // The one hand: it points at what the text is about (placed by the tutorial), its fingertip on the target.
        var pointer = Rect("Pointer", root.Transform, new Vector2(10f, 10f), Vector2.Zero);
        // Measured from the picture's centre, the offset puts the pointer's origin 12 left of the
        // middle and 95 - 82 = 13 below the top edge, where the fingertip is. A new hand picture
        // or size needs a new offset.
        var hand = Rect("Visual", pointer.Transform, new Vector2(190f, 190f), new Vector2(12f, -82f));
        Picture(hand, _art["hint_hand"]);
        overlay.pointer = pointer.AddComponent<TutorialPointer>();
        overlay.pointer.visual = hand.RectTransform!;

        var okay = Button("OkayButton", root.Transform, _art["button_green"], new Vector2(460f, 150f), Vector2.Zero, "Okay!", overlay.OkayPressed, 64f);
        ScreenTemplates.MarkPrimary(okay);
        overlay.okayButton = okay.GameObject;
        return root;
    }
}
