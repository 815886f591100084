/*
 * Builds the Leagues panel and connects it to its LeaguesPanel component. Build adds that
 * component first, because the buttons, the toggle and the press trigger are bound to its methods
 * as they are created. In return it receives the text fields, icons and labels whose content or
 * visibility depends on the league state. Field makes each captioned text box, and a click on the
 * box moves the typing there.
 */
using System.Numerics;
using MatchStack.Content.Art;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Leagues;
using static MatchStack.Content.Templates.Ui;

namespace MatchStack.Content.Templates;

/// <summary>The Leagues panel: two text fields (server and name), the on/off switch, and the state and problem lines.</summary>
public sealed class LeaguesPanelTemplate
{
    private static readonly Color FieldBack = Color.FromHex(0xFFFDF6);
    private static readonly Color Problem = Color.FromHex(0xC0392B);

    private readonly GameArt _art;

    public LeaguesPanelTemplate(GameArt art)
    {
        _art = art;
        Template = new ObjectTemplate("LeaguesPanel", Build);
    }

    public ObjectTemplate Template { get; }

    private GameObject Build()
    {
        var root = ScreenCanvas("LeaguesPanel", 86);
        var panel = root.AddComponent<LeaguesPanel>();
        Veil(root.Transform, 0.62f);
        var box = Rect("Panel", root.Transform, new Vector2(940f, 1120f), new Vector2(0f, 40f));
        RoomForPanel(root, box);
        // A press on the panel outside the text boxes ends the typing (a trigger, not a button: the pad's focus
        // ring walks buttons only).
        Picture(box, _art["panel_tall"], raycast: true);
        box.AddComponent<PointerTrigger>().Triggers.Add(new PointerTriggerEntry(PointerEventType.PointerDown, panel.EndTyping));
        Picture("Ribbon", box.Transform, _art["ribbon_blue"], new Vector2(860f, 210f), new Vector2(0f, 530f));
        Label("Title", box.Transform, "Leagues", 72f, new Vector2(640f, 120f), new Vector2(0f, 548f), outline: 6f, outlineColor: Color.FromHex(0x23306B, 0.9f));
        var blurb = Label("Blurb", box.Transform, "Weekly leagues: every win is checked by the server from its replay.", 34f, new Vector2(800f, 60f), new Vector2(0f, 390f), Muted, bold: false);
        blurb.Alignment = TextAlign.Center;

        // The last argument is the height of the box's centre; the caption sits 80 above it. Here
        // the box spans 195 to 305 and its caption 300 to 360, right below the blurb. Moving a
        // field means checking the neighbours above and below.
        panel.serverField = Field(box.Transform, "Server", "Server address", "https://league.example.org", 250f);
        panel.nameField = Field(box.Transform, "Name", "Your name", "3 to 16 letters", 60f);

        var toggle = IconButton("LeaguesToggle", box.Transform, _art["round_blue"], _art["icon_check"], 170f, new Vector2(0.5f, 0.5f), new Vector2(-250f, -140f), panel.ToggleLeagues);
        // Relies on IconButton naming its picture "Icon"; with another name, Find would give
        // nothing and the build would fail on this line.
        panel.switchOnIcon = toggle.Transform.Find("Icon")!.GameObject;
        // The cross lies on the same button as the check mark, and both are left as created here.
        // The panel gets both objects so it can show the one that fits the state.
        panel.switchOffIcon = Picture("IconOff", toggle.Transform, _art["icon_close"], new Vector2(92f, 92f), new Vector2(0f, 3f)).GameObject;
        var caption = Label("ToggleCaption", box.Transform, "Play in leagues", 46f, new Vector2(460f, 70f), new Vector2(90f, -120f), Ink);
        caption.Alignment = TextAlign.Left;
        panel.stateTextMesh = Label("State", box.Transform, "Off", 36f, new Vector2(460f, 56f), new Vector2(90f, -180f), Muted, bold: false);
        panel.stateTextMesh.Alignment = TextAlign.Left;
        // Empty until there is a problem to report; its place between the state line and the
        // delete button is kept free, so nothing has to move when text appears.
        panel.errorTextMesh = Label("Problem", box.Transform, string.Empty, 32f, new Vector2(820f, 70f), new Vector2(0f, -235f), Problem, bold: false);

        // Gets no caption from the helper, because the panel needs the text mesh itself to change
        // the wording. The label is added by hand on the next line, starting from the panel's own
        // DeleteCaption.
        var delete = Button("DeleteButton", box.Transform, _art["button_small_orange"], new Vector2(420f, 90f), new Vector2(0f, -325f), string.Empty, panel.DeletePressed);
        panel.deleteTextMesh = Label("Caption", delete.Transform, LeaguesPanel.DeleteCaption, 32f, new Vector2(390f, 70f), new Vector2(0f, 4f), outline: 3f, outlineColor: Color.Black.WithAlpha(0.35f));
        panel.deleteButton = delete.GameObject;

        var done = Button("DoneButton", box.Transform, _art["button_green"], new Vector2(420f, 140f), new Vector2(0f, -475f), "Done", panel.ClosePressed, 60f);
        ScreenTemplates.MarkPrimary(done);
        // Shares ClosePressed with the done button, so the cross is not a way to cancel: both
        // leave the panel by the same path.
        IconButton("CloseButton", box.Transform, _art["round_orange"], _art["icon_close"], 110f, new Vector2(1f, 1f), new Vector2(-40f, -40f), panel.ClosePressed);
        return root;
    }

    // A caption over a rounded box; a click on the box puts the keyboard there.
    private TextField Field(Transform parent, string name, string caption, string placeholder, float y)
    {
        var title = Label(name + "Caption", parent, caption, 40f, new Vector2(760f, 60f), new Vector2(0f, y + 80f), Ink);
        title.Alignment = TextAlign.Left;
        var go = Rect(name + "Field", parent, new Vector2(760f, 110f), new Vector2(0f, y));
        // The box must take raycasts, or the click that focuses the field would not land on it.
        var back = Picture(go, null, FieldBack, raycast: true);
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = 26f;
        back.OutlineWidth = 4f;
        back.OutlineColor = Muted.WithAlpha(0.6f);
        var field = go.AddComponent<TextField>();
        // The box is 760 wide and the text 710, which leaves 25 on each side inside the rounded
        // border.
        var text = Label("Text", go.Transform, string.Empty, 44f, new Vector2(710f, 90f), Vector2.Zero, Ink, bold: false);
        text.Alignment = TextAlign.Left;
        field.Label = text;
        // Same rectangle and alignment as the typed text, so the hint stands where the typing will
        // begin. Change both together.
        var hint = Label("Placeholder", go.Transform, placeholder, 40f, new Vector2(710f, 90f), Vector2.Zero, Muted.WithAlpha(0.6f), bold: false);
        hint.Alignment = TextAlign.Left;
        field.Placeholder = hint.GameObject;
        // Being a button, the box is also a stop for the pad's focus ring, so a field can be
        // chosen without a pointer.
        go.AddComponent<Button>().AddListener(field.Focus);
        return field;
    }
}
