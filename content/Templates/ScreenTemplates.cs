/*
 * Builds the object trees for the screens that interrupt or follow play, in code and from drawn
 * art. The constructor pairs a template with each private Build method and makes the separate
 * template classes for the larger panels. A Build method creates a root, adds the screen's
 * component, lays out pictures, labels and buttons under it, and stores in the component's fields
 * the parts it will change later. Buttons get the component's own methods as handlers, so control
 * passes to the component once the tree stands. Four of the screens end with AddShow, whose clip
 * finds its targets by object name, so names and track paths must change together.
 */
using System.Numerics;
using MatchStack.Content.Art;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Presentation;
using MatchStack.Screens;
using static MatchStack.Content.Templates.Ui;

namespace MatchStack.Content.Templates;

/// <summary>The end screen, the fail screen, the extra-cards offer and the settings panel.</summary>
public sealed class ScreenTemplates
{
    /// <summary>
    /// Read by the Build methods each time one of them runs, so it has to be set before a template
    /// is built.
    /// </summary>
    private readonly GameArt _art;

    public ScreenTemplates(GameArt art)
    {
        // Set first because the templates below hold methods of this instance that look pictures
        // up in it.
        _art = art;
        EndCanvas = new ObjectTemplate("EndCanvas", BuildEnd);
        GameOverCanvas = new ObjectTemplate("GameOverCanvas", BuildFail);
        BuyExtraCards = new ObjectTemplate("BuyExtraCards", BuildOffer);
        // Only the art is passed here. The figures come from the engine the panel is opened in,
        // through the template's Source.
        Statistics = new StatisticsPanelTemplate(art);
        Shop = new MatchStack.Content.Shop.ShopPanelTemplate(art);
        Daily = new DailyCalendarTemplate(art);
        Leagues = new LeaguesPanelTemplate(art);
        Leaderboard = new LeaderboardTemplate(art);
        // BuildSettings reads Statistics, Leagues and ControlsPanel when it runs, and
        // ControlsPanel is assigned two lines further down. Building the settings before this
        // constructor has finished would hand the panel a null controls template.
        SettingsPanel = new ObjectTemplate("SettingsPanel", BuildSettings);
        GiveUpPrompt = new ObjectTemplate("GiveUpPrompt", BuildGiveUp);
        ControlsPanel = new ObjectTemplate("ControlsPanel", BuildControls);
    }

    /// <summary>
    /// Opened from the settings panel, which receives this template in BuildSettings.
    /// </summary>
    public ObjectTemplate ControlsPanel { get; }

    public ObjectTemplate GiveUpPrompt { get; }

    public ObjectTemplate EndCanvas { get; }

    public ObjectTemplate GameOverCanvas { get; }

    public ObjectTemplate BuyExtraCards { get; }

    public ObjectTemplate SettingsPanel { get; }

    /// <summary>
    /// Unlike the plain templates, this is a class of its own that wraps an ObjectTemplate. Code
    /// that needs the template itself goes through its Template property, as BuildSettings does.
    /// </summary>
    public StatisticsPanelTemplate Statistics { get; }

    public MatchStack.Content.Shop.ShopPanelTemplate Shop { get; }
    public DailyCalendarTemplate Daily { get; }

    public LeaguesPanelTemplate Leagues { get; }

    public LeaderboardTemplate Leaderboard { get; }

    /// <summary>Marks the main button of a screen: the one the Enter key presses.</summary>
    public static void MarkPrimary(Button button) => button.GameObject.AddComponent<PrimaryButton>();

    /// <summary>
    /// Lays out both outcomes of a level in one tree: the Next and Try Again buttons share a place,
    /// and so do the task list and the purchase. The EndCanvas component gets references to all of
    /// these, so which of them show is settled there and not here.
    /// </summary>
    private GameObject BuildEnd()
    {
        var root = ScreenCanvas("EndCanvas", 60);
        // Added before any button, because the buttons below take methods of this very instance as
        // their handlers.
        var end = root.AddComponent<EndCanvas>();
        Veil(root.Transform, 0.62f);
        // Places inside the panel count from its centre. Its top edge is at 620, so the ribbon at
        // 600, which is 210 high, spans 495 to 705 and stands 85 units out of the top.
        var panel = Rect("Panel", root.Transform, new Vector2(900f, 1240f), new Vector2(0f, -20f));
        RoomForPanel(root, panel);
        Picture(panel, _art["panel_tall"]);

        Picture("Ribbon", panel.Transform, _art["ribbon_purple"], new Vector2(860f, 210f), new Vector2(0f, 600f));
        end.messageTextMesh = Label("Message", panel.Transform, end.winText, 72f, new Vector2(640f, 120f), new Vector2(0f, 618f), outline: 6f, outlineColor: TitleOutline);

        var stars = Rect("Stars", panel.Transform, new Vector2(700f, 260f), new Vector2(0f, 410f));
        end.stars = stars;
        // Place, size and tilt of each star, from left to right. The middle one is larger, higher
        // and upright; the outer two lean by 14 degrees in opposite directions.
        var starSpots = new[] { (new Vector2(-215f, -20f), 170f, 14f), (new Vector2(0f, 25f), 230f, 0f), (new Vector2(215f, -20f), 170f, -14f) };
        for (var i = 0; i < starSpots.Length; i++)
        {
            var (at, size, angle) = starSpots[i];
            // The slot carries the tilt and is what the clip scales, so the empty and the lit star
            // turn and grow as one. Its name, Star0 to Star2, is part of the track paths below.
            var slot = Rect("Star" + i, stars.Transform, new Vector2(size, size), at);
            slot.Transform.LocalAngleZ = angle;
            Picture("Empty", slot.Transform, _art["icon_star_empty"], new Vector2(size, size));
            // The lit star covers an empty one of the same size, so switching it off leaves the
            // outline in view. The list is filled in index order, which makes litStars[0] the left
            // star.
            end.litStars.Add(Picture("Lit", slot.Transform, _art["icon_star"], new Vector2(size, size)).GameObject);
        }

        // The coin and the total stay side by side and centred together, whatever the number of digits.
        var coins = Rect("CoinsRow", panel.Transform, new Vector2(400f, 110f), new Vector2(0f, 222f));
        // The icon and the label are made without a place of their own; the CoinPill below
        // receives both and keeps them together with a gap of 20.
        var coinIcon = Picture("Coin", coins.Transform, _art["icon_coin"], new Vector2(96f, 96f));
        end.coinsWonTextMesh = Label("Coins", coins.Transform, "0", 76f, new Vector2(360f, 100f), color: Ink);
        var coinRow = coins.AddComponent<CoinPill>();
        (coinRow.amount, coinRow.icon, coinRow.padding, coinRow.gap) = (end.coinsWonTextMesh, coinIcon.Rect!, 0f, 20f);
        end.cardsLeftTextMesh = Label("CardsLeft", panel.Transform, "0 Cards Left", 50f, new Vector2(700f, 80f), new Vector2(0f, 132f), Muted);

        var tasks = Rect("Tasks", panel.Transform, new Vector2(720f, 246f), new Vector2(0f, -28f));
        var inset = Picture(tasks, null, Color.FromHex(0xE9DFC8, 0.7f));
        inset.Shape = ImageShape.RoundedRectangle;
        inset.CornerRadius = 30f;
        end.tasksPanel = tasks;
        // Rows stand at 78, 0 and -78. Each is 70 high, which leaves 8 units between rows and 10
        // above and below them in the 246 high inset. A fourth row would need a taller panel.
        for (var i = 0; i < 3; i++)
        {
            end.tasks.Add(TaskRow(tasks.Transform, i, 78f - (i * 78f)));
        }

        end.bonusCaptionTextMesh = Label("BonusCaption", panel.Transform, "Next bonus level", 40f, new Vector2(780f, 64f), new Vector2(-40f, -204f), Muted);
        // Shares the caption's centre at -40 to leave room for the chest: the bar's right edge is
        // at 260 and the chest starts at 262.
        var sliderGo = Rect("BonusProgress", panel.Transform, new Vector2(600f, 42f), new Vector2(-40f, -264f));
        var slider = sliderGo.AddComponent<Slider>();
        slider.BackgroundColor = Color.FromHex(0xE6D9BD);
        slider.FillColor = Color.FromHex(0xFFB300);
        end.bonusProgressSlider = slider;
        end.bonusChest = Picture("Chest", panel.Transform, _art["chest_card"], new Vector2(116f, 116f), new Vector2(320f, -260f)).GameObject;

        var next = Button("NextButton", panel.Transform, _art["button_green"], new Vector2(520f, 160f), new Vector2(0f, -440f), "Next", end.NextLevelPressed, 70f);
        next.GameObject.AddComponent<UIScaleWave>();
        MarkPrimary(next);
        end.nextButton = next.GameObject;
        // Same place and size as the Next button, and also marked primary. The component holds
        // both objects, so it can leave active just the one that fits the result.
        var retry = Button("TryAgainButton", panel.Transform, _art["button_orange"], new Vector2(520f, 160f), new Vector2(0f, -440f), "Try Again", end.TryAgainPressed, 64f);
        MarkPrimary(retry);
        end.tryAgainButton = retry.GameObject;

        // The lost mode shows no tasks; its purchase takes their place.
        var buy = Button("BuyCardsButton", panel.Transform, _art["button_blue"], new Vector2(520f, 160f), new Vector2(0f, -28f), string.Empty, end.BuyCardsPressed);
        end.buyCardsButton = buy.GameObject;
        // The button's own caption is empty because its face has three parts: the amount's box
        // ends at 45, the coin runs from 52 to 108 and the price is centred at 170.
        end.buyCardsAmountTextMesh = Label("Amount", buy.Transform, "+ 6 Cards", 50f, new Vector2(280f, 90f), new Vector2(-95f, 6f), outline: 4f, outlineColor: Color.Black.WithAlpha(0.35f));
        Picture("Coin", buy.Transform, _art["icon_coin"], new Vector2(56f, 56f), new Vector2(80f, 6f));
        end.buyCardsPriceTextMesh = Label("Price", buy.Transform, "5000", 46f, new Vector2(150f, 90f), new Vector2(170f, 6f), outline: 4f, outlineColor: Color.Black.WithAlpha(0.35f));

        // The second key of each star holds its scale at 0 until its turn; without it the star
        // would start growing at time 0. The left star grows from 0.35 to 0.55, the middle from
        // 0.5 to 0.75 and the right from 0.65 to 0.9, so the first starts just as the panel
        // reaches full size.
        var show = new AnimationClip("Show", 1.1f)
            .Track("Veil", AnimatedProperty.Alpha, K(0, 0), K(0.25f, 1))
            .Track("Panel", AnimatedProperty.Scale, K(0, 0.4f), K(0.35f, 1f, Ease.OutBack))
            .Track("Panel/Stars/Star0", AnimatedProperty.Scale, K(0, 0), K(0.35f, 0), K(0.55f, 1f, Ease.OutBack))
            .Track("Panel/Stars/Star1", AnimatedProperty.Scale, K(0, 0), K(0.5f, 0), K(0.75f, 1f, Ease.OutBack))
            .Track("Panel/Stars/Star2", AnimatedProperty.Scale, K(0, 0), K(0.65f, 0), K(0.9f, 1f, Ease.OutBack));
        AddShow(root, "EndCanvas", show);
        return root;
    }

    // A task row: a round mark (check or cross, after a short delay) over a faint ring, and the task's text.
    private EndCanvasTask TaskRow(Transform parent, int index, float y)
    {
        var row = Rect("Task" + index, parent, new Vector2(680f, 70f), new Vector2(0f, y));
        // The component sits on the row itself and is returned to BuildEnd, which collects the
        // three in order, top row first.
        var task = row.AddComponent<EndCanvasTask>();
        var ring = Picture(Rect("Ring", row.Transform, new Vector2(58f, 58f), new Vector2(-300f, 0f)), null, Muted.WithAlpha(0.25f));
        ring.Shape = ImageShape.Ellipse;
        // Check and cross share the ring's centre at -300 and are 62 wide against its 58, so
        // whichever shows hides the ring. Each icon is a child of its mark and so goes on and off
        // with it.
        task.checkImage = Picture("Check", row.Transform, _art["round_green"], new Vector2(62f, 62f), new Vector2(-300f, 0f));
        Picture("Icon", task.checkImage.Transform, _art["icon_check"], new Vector2(42f, 42f), new Vector2(1f, 1f));
        task.crossImage = Picture("Cross", row.Transform, _art["round_orange"], new Vector2(62f, 62f), new Vector2(-300f, 0f), Color.FromHex(0xFF7A6E));
        Picture("Icon", task.crossImage.Transform, _art["icon_close"], new Vector2(36f, 36f), new Vector2(0f, 1f));
        // The text box runs from -240 to 320, clear of the marks, which end at -269.
        task.taskTextMesh = Label("Text", row.Transform, string.Empty, 40f, new Vector2(560f, 64f), new Vector2(40f, 0f), Ink);
        task.taskTextMesh.Alignment = TextAlign.Left;
        return task;
    }

    /// <summary>
    /// The shorter counterpart of BuildEnd: one outcome and one main button, with the message and
    /// cost lines left to the FailCanvas component to fill.
    /// </summary>
    private GameObject BuildFail()
    {
        var root = ScreenCanvas("GameOverCanvas", 60);
        var fail = root.AddComponent<FailCanvas>();
        Veil(root.Transform, 0.62f);
        var panel = Rect("Panel", root.Transform, new Vector2(900f, 700f), new Vector2(0f, 0f));
        RoomForPanel(root, panel);
        Picture(panel, _art["panel_wide"]);
        Picture("Ribbon", panel.Transform, _art["ribbon_red"], new Vector2(860f, 210f), new Vector2(0f, 330f));
        Label("Title", panel.Transform, "Out of Cards!", 72f, new Vector2(640f, 120f), new Vector2(0f, 348f), outline: 6f, outlineColor: Color.FromHex(0x7A1F1A, 0.9f));
        Picture("Back", panel.Transform, _art["card_back"], new Vector2(170f, 170f), new Vector2(-60f, 120f)).Transform.LocalAngleZ = 12f;
        Picture("Back2", panel.Transform, _art["card_back"], new Vector2(170f, 170f), new Vector2(60f, 110f)).Transform.LocalAngleZ = -10f;
        // The wording comes from FailCanvas, as does that of the cost line below, so a change of
        // phrase is made there and not in the layout.
        fail.messageTextMesh = Label("Text", panel.Transform, FailCanvas.MessageFor(0.9f, 0), 46f, new Vector2(800f, 90f), new Vector2(0f, -50f), Ink);
        fail.costTextMesh = Label("Cost", panel.Transform, FailCanvas.CostLine(5000), 38f, new Vector2(800f, 56f), new Vector2(0f, -118f), Muted);
        var retry = Button("TryAgainButton", panel.Transform, _art["button_green"], new Vector2(520f, 160f), new Vector2(0f, -236f), "Try Again", fail.TryAgainPressed, 64f);
        retry.GameObject.AddComponent<UIScaleWave>();
        MarkPrimary(retry);
        // With no stars to wait for, the clip needs only 0.4 seconds: the veil is in by 0.25 and
        // the panel at full size by 0.35.
        var show = new AnimationClip("Show", 0.4f)
            .Track("Veil", AnimatedProperty.Alpha, K(0, 0), K(0.25f, 1))
            .Track("Panel", AnimatedProperty.Scale, K(0, 0.4f), K(0.35f, 1f, Ease.OutBack));
        AddShow(root, "GameOverCanvas", show);
        return root;
    }

    // The offer stands in the deck's row, in the deck point's place, so it is a plain rectangle, not a screen. Its
    // panel rises above the row (the board ends well above it) to say what happened and what the choices are.
    private GameObject BuildOffer()
    {
        var root = new GameObject("BuyExtraCards", rect: true);
        // The size of the place in the row. The visible part below is larger, 320 by 460, and
        // reaches from -220 to 240 around this centre, while the root covers only -115 to 115.
        root.RectTransform!.SizeDelta = new Vector2(290f, 230f);
        var offer = root.AddComponent<BuyExtraCards>();
        var visual = Rect("Visual", root.Transform, new Vector2(320f, 460f), new Vector2(22f, 10f));
        // Raycast makes the panel itself catch the pointer, not only the buttons on it.
        Picture(visual, _art["panel_small"], raycast: true);
        // The component sits on the root but is given the visual, so its target is the visible
        // part and not the object that carries the offer.
        root.AddComponent<HideAfterWin>().target = visual;

        // The headline follows the hand: "Deck empty" while a card in it can still collect, "Out of cards!" after.
        Picture("Ribbon", visual.Transform, _art["ribbon_red"], new Vector2(340f, 90f), new Vector2(0f, 210f));
        // The namespace is spelled out because this class has a property called BuyExtraCards, and
        // in an expression the bare name would mean that property. As a type argument, as in
        // AddComponent above, the bare name still finds the class. The same holds for
        // SettingsPanel, GiveUpPrompt and ControlsPanel further down.
        offer.headlineTextMesh = Label("Headline", visual.Transform, Screens.BuyExtraCards.OutOfCardsHeadline, 38f, new Vector2(290f, 56f), new Vector2(0f, 218f), outline: 4f, outlineColor: Color.FromHex(0x7A1F1A, 0.9f));
        offer.noteTextMesh = Label("Note", visual.Transform, Screens.BuyExtraCards.OutOfCardsNote, 28f, new Vector2(300f, 44f), new Vector2(0f, 136f), Muted);

        Picture("Back", visual.Transform, _art["card_back"], new Vector2(66f, 66f), new Vector2(-92f, 66f)).Transform.LocalAngleZ = 8f;
        // The figure ends and the word begins at a gap between them, however large the text is drawn.
        offer.cardsAmountTextMesh = Label("Amount", visual.Transform, "+6", 54f, new Vector2(96f, 76f), new Vector2(-18f, 66f), Ink);
        // Right aligned, the figure ends at 30, the right edge of its box; the word is left
        // aligned from 36. The gap stays at 6 units for "+6" and "+12" alike.
        offer.cardsAmountTextMesh.Alignment = TextAlign.Right;
        Label("AmountCaption", visual.Transform, "cards", 34f, new Vector2(110f, 60f), new Vector2(91f, 62f), Muted).Alignment = TextAlign.Left;

        // Not the screen's main button: Enter never spends coins; a click or the focus ring on it does.
        var buy = Button("BuyButton", visual.Transform, _art["button_small_green"], new Vector2(272f, 112f), new Vector2(0f, -34f), string.Empty, offer.BuyCardsPressed);
        Label("Caption", buy.Transform, "Buy", 44f, new Vector2(120f, 70f), new Vector2(-64f, 8f), outline: 4f, outlineColor: Color.Black.WithAlpha(0.35f));
        Picture("Coin", buy.Transform, _art["icon_coin"], new Vector2(42f, 42f), new Vector2(6f, 8f));
        offer.priceTextMesh = Label("Price", buy.Transform, "5000", 38f, new Vector2(120f, 70f), new Vector2(80f, 8f), outline: 4f, outlineColor: Color.Black.WithAlpha(0.35f));

        var retry = Button("TryAgainButton", visual.Transform, _art["button_small_orange"], new Vector2(252f, 86f), new Vector2(0f, -158f), string.Empty, offer.TryAgainPressed);
        Picture("Icon", retry.Transform, _art["icon_retry"], new Vector2(44f, 44f), new Vector2(-84f, 5f));
        Label("Caption", retry.Transform, "Try again", 36f, new Vector2(170f, 60f), new Vector2(22f, 6f), outline: 4f, outlineColor: Color.Black.WithAlpha(0.35f));

        var show = new AnimationClip("Show", 0.6f, loop: false)
            .Track("Visual", AnimatedProperty.Scale, K(0, 0.3f), K(0.35f, 1f, Ease.OutBack));
        AddShow(root, "BuyExtraCards", show);
        return root;
    }

    /// <summary>
    /// Rows are placed from top to bottom by fixed heights: two volume bars, three wide buttons, a
    /// pair, then a line of four. The component gets the labels whose captions it changes and the
    /// templates of the panels it opens.
    /// </summary>
    private GameObject BuildSettings()
    {
        var root = ScreenCanvas("SettingsPanel", 80);
        var panelComponent = root.AddComponent<SettingsPanel>();
        Veil(root.Transform, 0.55f);
        var panel = Rect("Panel", root.Transform, new Vector2(940f, 1070f), new Vector2(0f, 85f));

        // The ribbon stands well out of the panel's top.
        RoomForPanel(root, panel, outside: 160f);
        Picture(panel, _art["panel_tall"]);
        Picture("Ribbon", panel.Transform, _art["ribbon_blue"], new Vector2(860f, 210f), new Vector2(0f, 495f));
        Label("Title", panel.Transform, "Settings", 72f, new Vector2(640f, 120f), new Vector2(0f, 513f), outline: 6f, outlineColor: Color.FromHex(0x23306B, 0.9f));

        (panelComponent.musicSlider, panelComponent.musicValueTextMesh) = VolumeRow(panel.Transform, "Music", 315f);
        (panelComponent.effectsSlider, panelComponent.effectsValueTextMesh) = VolumeRow(panel.Transform, "Effects", 205f);

        var vibration = Button("VibrationButton", panel.Transform, _art["button_blue"], new Vector2(620f, 100f), new Vector2(0f, 90f), Presentation.SettingsPanel.OnOff("Vibration", true), panelComponent.ToggleHaptics, 40f);
        panelComponent.vibrationRow = vibration.GameObject;
        // Button made this label from the caption it was given, so it is looked up among the
        // children and kept for later changes of the text.
        panelComponent.vibrationTextMesh = vibration.GetComponentInChildren<TextLabel>();
        var motion = Button("ReduceMotionButton", panel.Transform, _art["button_blue"], new Vector2(620f, 100f), new Vector2(0f, -25f), Presentation.SettingsPanel.OnOff("Reduce motion", false), panelComponent.ToggleReduceMotion, 40f);
        panelComponent.reduceMotionTextMesh = motion.GetComponentInChildren<TextLabel>();
        var text = Button("TextSizeButton", panel.Transform, _art["button_blue"], new Vector2(620f, 100f), new Vector2(0f, -140f), "Text size: 100%", panelComponent.NextTextSizePressed, 40f);
        panelComponent.textSizeTextMesh = text.GetComponentInChildren<TextLabel>();

        // Handed over as a template and not as a built object: the statistics are read while the
        // panel is being built, and that build throws without a running engine.
        panelComponent.statisticsPanelPrefab = Statistics.Template;
        panelComponent.leaguesPanelPrefab = Leagues.Template;
        // Two buttons of 410 at -215 and 215 leave 20 units between them. The four below, 200 wide
        // and 210 apart, leave 10.
        var fullscreen = Button("FullscreenButton", panel.Transform, _art["button_blue"], new Vector2(410f, 100f), new Vector2(-215f, -270f), Presentation.SettingsPanel.FullscreenCaption(false), panelComponent.ToggleFullscreen, 38f);
        var window = Button("WindowSizeButton", panel.Transform, _art["button_blue"], new Vector2(410f, 100f), new Vector2(215f, -270f), Presentation.SettingsPanel.WindowCaption((540, 960)), panelComponent.NextWindowSizePressed, 38f);
        panelComponent.windowSizeTextMesh = window.GetComponentInChildren<TextLabel>();
        panelComponent.fullscreenTextMesh = fullscreen.GetComponentInChildren<TextLabel>();
        panelComponent.controlsPanelPrefab = ControlsPanel;
        var statistics = Button("StatisticsButton", panel.Transform, _art["button_blue"], new Vector2(200f, 120f), new Vector2(-315f, -405f), "Statistics", panelComponent.StatisticsPressed, 34f);
        var leagues = Button("LeaguesButton", panel.Transform, _art["button_blue"], new Vector2(200f, 120f), new Vector2(-105f, -405f), "Leagues", panelComponent.LeaguesPressed, 34f);
        var controls = Button("ControlsButton", panel.Transform, _art["button_blue"], new Vector2(200f, 120f), new Vector2(105f, -405f), "Controls", panelComponent.ControlsPressed, 34f);
        var resume = Button("ResumeButton", panel.Transform, _art["button_green"], new Vector2(200f, 120f), new Vector2(315f, -405f), "Resume", panelComponent.ClosePressed, 38f);
        MarkPrimary(resume);

        // Without a pad that rumbles the vibration row is hidden and the rows under it close up.
        Button[] stacked = [vibration, motion, text, fullscreen, window, statistics, leagues, controls, resume];
        // The order runs from top to bottom with the vibration row first, so a new row under it
        // belongs in this list or it will stay behind when the others move. The cast throws if a
        // button's transform is not a RectTransform. The close button is left out because it hangs
        // from the panel's corner.
        panelComponent.stackedRows.AddRange(stacked.Select(b => (RectTransform)b.Transform));
        IconButton("CloseButton", panel.Transform, _art["round_orange"], _art["icon_close"], 110f, new Vector2(1f, 1f), new Vector2(-40f, -40f), panelComponent.ClosePressed);
        return root;
    }

    // A caption, a bar from 0 to 100 % with a knob, and the figure: the bar takes presses, drags and the ring's steps.
    private (Slider Slider, TextLabel Value) VolumeRow(Transform parent, string name, float y)
    {
        // The name goes in front of each object's name, so the music and effects rows stay
        // distinct under the same parent.
        var caption = Label(name + "Caption", parent, name, 44f, new Vector2(220f, 70f), new Vector2(-300f, y), Ink);
        caption.Alignment = TextAlign.Left;
        var bar = Rect(name + "Volume", parent, new Vector2(420f, 34f), new Vector2(50f, y));
        // With a range of 0 to 100 and a step of 10, ten steps lead from one end to the other. The
        // slider works in percent, so a volume between 0 and 1 has to be converted outside it.
        var slider = bar.AddComponent<Slider>();
        (slider.MinValue, slider.MaxValue, slider.Step, slider.Interactable) = (0f, 100f, 10f, true);
        slider.BackgroundColor = Color.FromHex(0xD9CCAE);
        slider.FillColor = Color.FromHex(0x4E8DF5);

        // A taller band than the bar catches the pointer, so the bar need not be hit exactly.
        Picture(Rect("Hit", bar.Transform, new Vector2(460f, 96f)), null, Color.White.WithAlpha(0f), raycast: true);
        // The band above is fully transparent yet still takes the pointer. It is 96 high and the
        // two rows stand 110 apart, so their bands do not overlap; keep rows further apart than
        // the band's height.
        var knob = Picture(Rect("Knob", bar.Transform, new Vector2(64f, 64f)), _art["round_blue"]);
        slider.Handle = knob.Rect;
        var value = Label(name + "Value", parent, "100%", 40f, new Vector2(130f, 70f), new Vector2(350f, y), Ink);
        value.Alignment = TextAlign.Right;
        return (slider, value);
    }

    // Above every other screen: it can be asked from the settings panel's level too (closing the window).
    private GameObject BuildGiveUp()
    {
        var root = ScreenCanvas("GiveUpPrompt", 90);
        // Both answers are methods of this component, and it keeps both buttons as well as the
        // caption of the first, so it can adapt them to what is being left.
        var prompt = root.AddComponent<GiveUpPrompt>();
        Veil(root.Transform, 0.55f);
        var panel = Rect("Panel", root.Transform, new Vector2(860f, 520f), new Vector2(0f, 40f));
        RoomForPanel(root, panel);
        Picture(panel, _art["panel_wide"]);
        Picture("Ribbon", panel.Transform, _art["ribbon_red"], new Vector2(820f, 190f), new Vector2(0f, 240f));
        Label("Title", panel.Transform, "Leave?", 64f, new Vector2(600f, 110f), new Vector2(0f, 256f), outline: 6f, outlineColor: Color.FromHex(0x7A1F1A, 0.9f));
        prompt.messageTextMesh = Label("Question", panel.Transform, Screens.GiveUpPrompt.Question, 52f, new Vector2(760f, 90f), new Vector2(0f, 50f), Ink);
        prompt.detailTextMesh = Label("Detail", panel.Transform, "What you played in it is lost.", 38f, new Vector2(760f, 64f), new Vector2(0f, -30f), Muted);
        prompt.giveUpButton = Button("GiveUpButton", panel.Transform, _art["button_orange"], new Vector2(340f, 140f), new Vector2(-190f, -160f), "Give up", prompt.GiveUpPressed, 52f);
        prompt.giveUpCaption = prompt.giveUpButton.GetComponentInChildren<TextLabel>();
        // Keeping on is what Enter does: a stray key never throws an attempt away.
        prompt.keepPlayingButton = Button("KeepPlayingButton", panel.Transform, _art["button_green"], new Vector2(340f, 140f), new Vector2(190f, -160f), "Keep playing", prompt.KeepPlayingPressed, 48f);
        MarkPrimary(prompt.keepPlayingButton);
        var show = new AnimationClip("Show", 0.35f)
            .Track("Veil", AnimatedProperty.Alpha, K(0, 0), K(0.2f, 1))
            .Track("Panel", AnimatedProperty.Scale, K(0, 0.5f), K(0.3f, 1f, Ease.OutBack));
        // Must come before the next step, which fetches the Animator that AddShow adds; in the
        // other order the lookup would find none and fail.
        AddShow(root, "GiveUpPrompt", show);

        // The game waits while the question is up; the question itself still opens.
        root.GetComponent<Animator>()!.UseUnscaledTime = true;
        return root;
    }

    // A table of inputs and what they do, over the settings panel.
    private GameObject BuildControls()
    {
        var root = ScreenCanvas("ControlsPanel", 85);
        var controls = root.AddComponent<ControlsPanel>();
        Veil(root.Transform, 0.55f);
        var rows = Presentation.ControlsPanel.Rows;
        // The panel grows with the table: 70 units for each row and 340 for the title and the
        // button. Eight rows make it 900 high.
        var panel = Rect("Panel", root.Transform, new Vector2(960f, 340f + (rows.Length * 70f)), new Vector2(0f, 0f));
        RoomForPanel(root, panel);
        Picture(panel, _art["panel_tall"]);
        // Half the panel's height less 20, so the ribbon's centre stays 20 below the top edge
        // however many rows there are. Eight rows give 430 under an edge at 450.
        var top = (170f + (rows.Length * 35f)) - 20f;
        Picture("Ribbon", panel.Transform, _art["ribbon_blue"], new Vector2(860f, 190f), new Vector2(0f, top));
        Label("Title", panel.Transform, "Controls", 68f, new Vector2(640f, 110f), new Vector2(0f, top + 16f), outline: 6f, outlineColor: Color.FromHex(0x23306B, 0.9f));
        for (var i = 0; i < rows.Length; i++)
        {
            // The first row is 150 below the ribbon's centre and each later one 70 lower: with
            // eight rows they run from 280 down to -210.
            var y = top - 150f - (i * 70f);
            var input = Label("Input" + i, panel.Transform, rows[i].Input, 34f, new Vector2(360f, 60f), new Vector2(-250f, y), Ink);
            input.Alignment = TextAlign.Left;
            // This column begins at -50 and the one for the input ends at -70, so the two texts
            // keep 20 units apart.
            var does = Label("Does" + i, panel.Transform, rows[i].Does, 32f, new Vector2(500f, 60f), new Vector2(200f, y), Ink, bold: false);
            does.Alignment = TextAlign.Left;
        }

        // Measured from the bottom like the ribbon from the top, which puts the button 140 below
        // the last row for any number of rows: -350 against -210 with eight.
        var okay = Button("OkayButton", panel.Transform, _art["button_green"], new Vector2(360f, 120f), new Vector2(0f, -top + 80f), "Okay", controls.ClosePressed, 54f);
        MarkPrimary(okay);
        // Neither this panel nor the settings panel calls AddShow, so they open without a scaling
        // clip.
        return root;
    }

    /// <summary>
    /// Gives a screen an animator with a single state that plays its clip. The clip's paths start
    /// below the root, as in "Panel/Stars/Star0", so it belongs on the root of the tree that has
    /// those names.
    /// </summary>
    private static void AddShow(GameObject root, string name, AnimationClip show)
    {
        var controller = new AnimatorController(name).State("Show", show);
        // Has to match the name of the state added above, as it is what selects the clip to start
        // with.
        controller.DefaultState = "Show";
        root.AddComponent<Animator>().Controller = controller;
        root.AddComponent<ShowAtOnce>();
    }
}
