/*
 * Builds the Leaderboard screen and fills in the fields of its Leaderboard component. Build copies
 * the sounds, the haptic threshold and the row measures to the component, then creates the panel,
 * labels, slots and buttons and hands over those the component has to change. The sounds and the
 * threshold are read at that moment, so they must be set before the template is built. Slot makes
 * the rows, for the other players and for the climbing one alike. An animator on the root plays
 * the opening.
 */
using System.Numerics;
using MatchStack.Content.Art;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Audio;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Leagues;
using MatchStack.Presentation;
using static MatchStack.Content.Templates.Ui;

namespace MatchStack.Content.Templates;

/// <summary>The Leaderboard screen: a tall panel with the week, a window of slots and the skip and okay buttons.</summary>
public sealed class LeaderboardTemplate
{
    /// <summary>
    /// Sets the list's height (7 x 128 = 896) and the number of slots made, and is passed to the
    /// board, so the three stay in step.
    /// </summary>
    private const int VisibleRows = 7;
    private const float RowHeight = 128f;
    /// <summary>
    /// Only passed on to the board; the list rectangle below does not use it.
    /// </summary>
    private const float ListTop = 400f;

    private readonly GameArt _art;

    public LeaderboardTemplate(GameArt art)
    {
        _art = art;
        Template = new ObjectTemplate("Leaderboard", Build);
    }

    public ObjectTemplate Template { get; }

    /// <summary>The climb's two sounds, set once the sounds are made.</summary>
    public AudioData RollSound { get; set; } = new();

    /// <summary>
    /// Starts as an empty AudioData, so a screen built before the sounds are made still has an
    /// object here. Replacing it later does not reach a screen already built.
    /// </summary>
    public AudioData EndSound { get; set; } = new();

    /// <summary>The authored rank at or above which a landing rumbles the pad.</summary>
    public int HapticRankThreshold { get; set; } = 3;

    private GameObject Build()
    {
        var root = ScreenCanvas("Leaderboard", 90);
        var board = root.AddComponent<Leaderboard>();
        board.rollSound = RollSound;
        board.endSound = EndSound;
        board.hapticRankThreshold = HapticRankThreshold;
        (board.visibleRows, board.rowHeight, board.listTop) = (VisibleRows, RowHeight, ListTop);
        board.rollSource = new GameObject("RollAudio").AddComponent<AudioSource>();
        board.rollSource.Transform.SetParent(root.Transform, false);

        Veil(root.Transform, 0.66f);
        var panel = Rect("Panel", root.Transform, new Vector2(940f, 1420f), new Vector2(0f, -10f));
        RoomForPanel(root, panel);
        Picture(panel, _art["panel_tall"]);
        Picture("Ribbon", panel.Transform, _art["ribbon_purple"], new Vector2(860f, 210f), new Vector2(0f, 680f));
        Label("Title", panel.Transform, "League", 72f, new Vector2(640f, 120f), new Vector2(0f, 698f), outline: 6f, outlineColor: TitleOutline);
        board.weekTextMesh = Label("Week", panel.Transform, string.Empty, 38f, new Vector2(700f, 56f), new Vector2(0f, 540f), Muted, bold: false);
        board.messageTextMesh = Label("Message", panel.Transform, string.Empty, 42f, new Vector2(760f, 140f), new Vector2(0f, 100f), Ink);

        var list = Rect("List", panel.Transform, new Vector2(820f, RowHeight * VisibleRows), new Vector2(0f, 0f));
        // Two slots more than the window shows, Slot0 to Slot8. A list stopped between rows
        // touches eight of them, so the spares cover the partly visible ones.
        for (var i = 0; i < VisibleRows + 2; i++)
        {
            board.slots.Add(Slot(list.Transform, "Slot" + i));
        }

        // Last, so the climbing slot is drawn over the ones it passes.
        board.mySlot = Slot(list.Transform, "MySlot");
        board.mySlot.background.OutlineWidth = 5f;
        board.mySlot.background.OutlineColor = Color.FromHex(0x2E8B47);

        var skip = Button("SkipButton", panel.Transform, _art["button_blue"], new Vector2(420f, 140f), new Vector2(0f, -600f), "Skip", board.SkipPressed, 60f);
        ScreenTemplates.MarkPrimary(skip);
        board.skipButton = skip.GameObject;
        // Same size and place as the skip button, so only one of them should be active at a time.
        // Nothing here hides either; the board holds both objects to switch them.
        var okay = Button("OkayButton", panel.Transform, _art["button_green"], new Vector2(420f, 140f), new Vector2(0f, -600f), "Okay", board.ClosePressed, 60f);
        okay.GameObject.AddComponent<UIScaleWave>();
        ScreenTemplates.MarkPrimary(okay);
        board.okayButton = okay.GameObject;
        // Calls BackPressed, not the ClosePressed of the okay button, so the two ways out can
        // behave differently.
        IconButton("CloseButton", panel.Transform, _art["round_orange"], _art["icon_close"], 110f, new Vector2(1f, 1f), new Vector2(-40f, -40f), board.BackPressed);

        // Tracks find their targets by object name below the root, so renaming "Panel" would
        // detach its track. The veil is full at 0.25 s and the panel reaches full size at 0.35 s,
        // slightly overshooting on the way because of OutBack; both end within the clip's 0.4 s.
        var show = new AnimationClip("Show", 0.4f)
            .Track("Veil", AnimatedProperty.Alpha, K(0, 0), K(0.25f, 1))
            .Track("Panel", AnimatedProperty.Scale, K(0, 0.4f), K(0.35f, 1f, Ease.OutBack));
        var controller = new AnimatorController("Leaderboard").State("Show", show);
        // The controller has no trigger, so the default state is what starts the opening.
        controller.DefaultState = "Show";
        // Play is paused while the screen is up, so it opens on real time.
        var animator = root.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        animator.Controller = controller;
        return root;
    }

    private LeaderboardSlot Slot(Transform parent, string name)
    {
        // 14 shorter than a row: slots placed 128 apart are 114 high and leave a gap of 14.
        var go = Rect(name, parent, new Vector2(800f, RowHeight - 14f), Vector2.Zero);
        var slot = go.AddComponent<LeaderboardSlot>();
        slot.group = go.AddComponent<CanvasGroup>();
        slot.background = Picture(go, null, LeaderboardMedals.Plain);
        slot.background.Shape = ImageShape.RoundedRectangle;
        slot.background.CornerRadius = 30f;
        var medal = Rect("Medal", go.Transform, new Vector2(84f, 84f), new Vector2(-330f, 0f));
        slot.medalImage = Picture(medal, null, LeaderboardMedals.Gold);
        slot.medalImage.Shape = ImageShape.Ellipse;
        slot.medalImage.OutlineWidth = 4f;
        slot.medalImage.OutlineColor = Color.White.WithAlpha(0.8f);
        // Centred on the medal and added after it, so the number is drawn on top of the disc.
        slot.rankTextMesh = Label("Rank", go.Transform, "1", 46f, new Vector2(100f, 80f), new Vector2(-330f, 2f), Ink);
        slot.nameTextMesh = Label("Name", go.Transform, string.Empty, 46f, new Vector2(420f, 80f), new Vector2(-50f, 2f), Ink);
        slot.nameTextMesh.Alignment = TextAlign.Left;
        Picture("Star", go.Transform, _art["icon_star"], new Vector2(60f, 60f), new Vector2(340f, 2f));
        // Right-aligned, the score ends at 215 + 85 = 300, just short of the star's left edge at
        // 340 - 30 = 310, however many digits it has.
        slot.scoreTextMesh = Label("Score", go.Transform, "0", 46f, new Vector2(170f, 80f), new Vector2(215f, 2f), Ink);
        slot.scoreTextMesh.Alignment = TextAlign.Right;
        // Slots start hidden, so the sample rank and score are not seen before the board fills a
        // slot and shows it.
        go.SetActive(false);
        return slot;
    }
}
