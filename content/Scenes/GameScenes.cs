/*
 * Builds the game's scenes in code, as trees of objects whose components are wired to shared
 * templates, content and sounds. The constructor finishes the leaderboard and daily templates,
 * then Register hands the runtime one build method for each scene name. A builder makes the
 * camera, the canvases and the widgets at their portrait places, and adds a second placement for
 * landscape through FormPlacement or the InLandscape helpers. The small helpers at the end make
 * the pieces that several scenes repeat: camera, background, title and coin pill. The builders
 * keep no record of what they made, so the components must hold the references they need.
 */
using System.Numerics;
using MatchStack.Content.Art;
using MatchStack.Content.Audio;
using MatchStack.Content.Loading;
using MatchStack.Content.Shop;
using MatchStack.Content.Templates;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Audio;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Guidance;
using MatchStack.Leagues;
using MatchStack.Level;
using MatchStack.Presentation;
using MatchStack.Screens;
using static MatchStack.Content.Templates.Ui;

namespace MatchStack.Content.Scenes;

/// <summary>The three scenes: the start-up title, the level screen and the level selection.</summary>
public sealed class GameScenes
{
    /// <summary>
    /// These names are the keys under which Register files the builders, so a scene is found only
    /// by exactly the same text.
    /// </summary>
    public const string Start = "Start";
    public const string Level = "Level";
    public const string LevelSelection = "LevelSelection";
    public const string Home = "Home";

    /// <summary>
    /// Music stays below the effects: the quietest effect volume set in this class is the
    /// leaderboard roll at 0.55.
    /// </summary>
    public const float MusicVolume = 0.32f;

    /// <summary>Height of the level screen's top bar in canvas units.</summary>
    public const float HudHeight = 300f;

    /// <summary>Height of the level screen's top bar on a landscape screen, in canvas units.</summary>
    public const float LandscapeHudHeight = 140f;

    /// <summary>Width of the landscape level's right column (the hand row and the deck), in canvas units.</summary>
    public const float LandscapeColumnWidth = 780f;

    /// <summary>Width of the landscape combo gauge's strip between the board and the right column.</summary>
    public const float LandscapeGaugeStrip = 150f;

    /// <summary>Margin of the landscape level's board area at the screen's edges.</summary>
    public const float LandscapeMargin = 24f;

    /// <summary>How large the deck and hand row are drawn in the landscape column.</summary>
    public const float LandscapeDeckScale = 0.78f;

    private readonly GameTemplates _templates;
    private readonly LoadedContent _content;
    private readonly SoundBank _sounds;
    /// <summary>
    /// Made once in the constructor and given to the GameManager of each level scene, so replayed
    /// levels share one set of prefabs.
    /// </summary>
    private readonly GamePrefabsData _prefabs;

    /// <summary>
    /// The leaderboard and daily screens are completed here because the builders only pass their
    /// Template on. Setting these values before Register can be called means no scene is built
    /// around a screen that still lacks its sounds, haptic threshold or levels.
    /// </summary>
    public GameScenes(GameTemplates templates, LoadedContent content, SoundBank sounds)
    {
        _templates = templates;
        _content = content;
        _sounds = sounds;
        _prefabs = templates.Prefabs();
        var board = templates.Screens.Leaderboard;
        board.RollSound = new AudioData { audioClip = sounds.LeaderboardRoll, volume = 0.55f };
        board.EndSound = new AudioData { audioClip = sounds.LeaderboardEnd, volume = 0.8f };
        board.HapticRankThreshold = content.Config.leaderboardHapticRank;
        templates.Screens.Daily.Levels = content.Levels;
    }

    /// <summary>
    /// Taken from the templates rather than stored separately, so that scenes and templates draw
    /// from the same set of pictures.
    /// </summary>
    private GameArt Art => _templates.Art;

    /// <summary>
    /// Only hands over the methods; nothing is built here. Each builder creates its objects from
    /// nothing, so it must not count on objects made by another builder.
    /// </summary>
    public void Register(EngineRuntime runtime)
    {
        runtime.RegisterScene(Start, BuildStart);
        runtime.RegisterScene(Level, BuildLevel);
        runtime.RegisterScene(LevelSelection, BuildSelection);
        runtime.RegisterScene(Home, BuildHome);
    }

    /// <summary>The sound slots with their clips and volumes, loud events a little louder than taps.</summary>
    public void WireSounds(AudioManager audio)
    {
        // Each call makes new AudioData objects, so changing a volume on one manager leaves the
        // managers of other scenes alone. The level, selection and home builders call this; the
        // start scene has no AudioManager. The volumes run from 0.6 for a card press to 0.85 for
        // the combo bomb.
        audio.phaseStart = new AudioData { audioClip = _sounds.PhaseStart, volume = 0.6f };
        audio.deckPress = new AudioData { audioClip = _sounds.DeckPress, volume = 0.7f };
        audio.cardPress = new AudioData { audioClip = _sounds.CardPress, volume = 0.6f };
        audio.wrongCard = new AudioData { audioClip = _sounds.WrongCard, volume = 0.7f };
        audio.combo = new AudioData { audioClip = _sounds.Combo, volume = 0.75f };
        audio.comboBombFuse = new AudioData { audioClip = _sounds.ComboBombFuse, volume = 0.7f };
        audio.comboBomb = new AudioData { audioClip = _sounds.ComboBomb, volume = 0.85f };
        audio.buttonPress = new AudioData { audioClip = _sounds.ButtonPress, volume = 0.6f };
        audio.win = new AudioData { audioClip = _sounds.Win, volume = 0.85f };
        audio.lose = new AudioData { audioClip = _sounds.Lose, volume = 0.75f };
        audio.bonusChestAppear = new AudioData { audioClip = _sounds.BonusChestAppear, volume = 0.8f };
        audio.bonusChestOpen = new AudioData { audioClip = _sounds.BonusChestOpen, volume = 0.85f };
    }

    /// <summary>
    /// Besides showing the title, this scene makes the objects that the other builders do not: the
    /// initializer, the statistics recorder, the tutorials and the music. Moving one of them to
    /// another builder would make a new one each time that scene is built.
    /// </summary>
    private void BuildStart()
    {
        MakeCamera(withFit: true);
        Background("bg_night");
        var canvas = ScreenCanvas("TitleCanvas", 0);
        Title(canvas.Transform, 220f);
        LoadingBar(canvas.Transform);

        var init = new GameObject("GameInitializer");
        init.AddComponent<GameInitializer>();

        new GameObject("Statistics").AddComponent<StatisticsRecorder>();

        var tutorials = new GameObject("TutorialInitializer").AddComponent<TutorialInitializer>();
        tutorials.basicsTutorialPrefab = _templates.Guidance.Basics;
        tutorials.noDeckTutorialPrefab = _templates.Guidance.NoDeck;
        tutorials.bonusTutorialPrefab = _templates.Guidance.Bonus;

        var musicGo = new GameObject("Music");
        var source = musicGo.AddComponent<AudioSource>();
        source.Clip = _sounds.Music;
        source.Loop = true;
        source.Volume = MusicVolume;
        source.PlayOnEnable = true;
        musicGo.AddComponent<MusicManager>().music = source;
    }

    /// <summary>
    /// Order matters in a few places: the rectangles come first because GameManager and BoardFit
    /// are given references to them, and BoardFit is initialized only once the manager's fields are
    /// filled.
    /// </summary>
    private void BuildLevel()
    {
        MakeCamera(withFit: true);

        var backgrounds = new GameObject("Backgrounds").AddComponent<BackgroundSpawner>();
        // ToList and ToDictionary make new collections, so a change the spawner makes to its own
        // list or dictionary does not reach the shared templates.
        backgrounds.backgroundPrefabs = _templates.Effects.Backgrounds.ToList();
        backgrounds.themePrefabs = _templates.Effects.ThemeBackgrounds.ToDictionary(static t => t.Key, static t => t.Value);

        var canvasGo = ScreenCanvas("GameCanvas", 0);
        var gameCanvas = canvasGo.AddComponent<GameCanvas>();
        var phasePoint = Rect("PhasePoint", canvasGo.Transform, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f));
        // In portrait the deck is centred at the bottom, 250 units up. It is 1000 units wide,
        // which at the landscape scale of 0.78 gives 780, exactly LandscapeColumnWidth; change the
        // width, the scale or the column together.
        var deckPoint = Rect("CardDeckPoint", canvasGo.Transform, new Vector2(1000f, 240f), new Vector2(0.5f, 0f), new Vector2(0f, 250f));
        var rewardPoint = Rect("RewardTextPoint", canvasGo.Transform, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(0f, 300f));

        // Landscape: the board on the left under the top bar, the combo gauge beside it, and the hand row with the
        // deck along the bottom of a column at the right; the reward texts above them, clear of the board.
        var column = LandscapeColumnWidth + LandscapeMargin;
        // The x offset is the middle of the right column measured from the right edge: column is
        // 780 + 24 = 804, so -804 + 390 = -414. The reward point uses the same sum and so stays
        // centred above the deck.
        FormPlacement.Add(deckPoint, RectPlacement.At(new Vector2(1f, 0f), new Vector2(-column + (LandscapeColumnWidth * 0.5f), 170f), new Vector2(1000f, 240f), LandscapeDeckScale));
        FormPlacement.Add(rewardPoint, RectPlacement.At(new Vector2(1f, 0.5f), new Vector2(-column + (LandscapeColumnWidth * 0.5f), 40f), Vector2.Zero));
        var boardArea = Rect("BoardArea", canvasGo.Transform, Vector2.Zero, Vector2.Zero);
        var right = column + LandscapeGaugeStrip;
        var areaRect = boardArea.RectTransform!;
        areaRect.Stretch();
        // On a stretched rectangle the size is what is added to the parent's, so a negative value
        // is the sum of both margins. With right = 804 + 150 = 954, the width shrinks by 978 and
        // the height by 164.
        areaRect.SizeDelta = new Vector2(-(LandscapeMargin + right), -(LandscapeHudHeight + LandscapeMargin));
        // Half the difference of opposite margins moves the centre so that each side gets its own
        // margin. Across, (24 - 954) / 2 = -465, which leaves 24 free at the left and 954 at the
        // right; upwards, (24 - 140) / 2 = -58 leaves 140 at the top and 24 at the bottom.
        areaRect.AnchoredPosition = new Vector2((LandscapeMargin - right) * 0.5f, (LandscapeMargin - LandscapeHudHeight) * 0.5f);

        var managerGo = new GameObject("GameManager");
        var manager = managerGo.AddComponent<GameManager>();
        manager.cards = _content.Cards;
        manager.config = _content.Config;
        manager.levels = _content.Levels;
        manager.prefabs = _prefabs;
        manager.phasePoint = phasePoint.RectTransform!;
        manager.cardDeckPoint = deckPoint.RectTransform!;
        manager.rewardTextPoint = rewardPoint.RectTransform!;
        manager.topBarHeight = HudHeight;
        // BoardFit gets the same point the manager uses for its phases, the landscape area and
        // both bar heights. The heights are the constants that also size the top bar, so changing
        // a constant keeps board and bar in step.
        phasePoint.AddComponent<BoardFit>().Initialize(manager, phasePoint.RectTransform!, areaRect, HudHeight, LandscapeHudHeight);

        var audio = new GameObject("AudioManager").AddComponent<AudioManager>();
        WireSounds(audio);

        new GameObject("HintController").AddComponent<HintController>().handPrefab = _templates.Effects.HintHand;

        BuildTopUi(gameCanvas);
        BuildComboFrame();
        new GameObject("LeagueWatcher").AddComponent<LeagueWatcher>().leaderboardPrefab = _templates.Screens.Leaderboard.Template;
        new GameObject("KeyboardControls").AddComponent<KeyboardControls>();
        new GameObject("GamepadControls").AddComponent<GamepadControls>();
    }

    /// <summary>
    /// Portrait places are measured from the top corners or the top centre within a bar 300 units
    /// high; landscape places share the centre line of a bar 140 units high. Each widget is made in
    /// its portrait form first and then given its landscape placement.
    /// </summary>
    private void BuildTopUi(GameCanvas gameCanvas)
    {
        // The canvas orders in this class run from -100 for backgrounds through 0 for a scene's
        // main canvas and 5 for the combo to 10 here, which keeps the bar and its buttons in front
        // of the board and the gauge.
        var top = ScreenCanvas("TopUICanvas", 10);
        var topUi = top.AddComponent<TopUICanvas>();

        // Two rows: the round buttons with the centred title and bar between them, then the coin pill under the
        // settings button, where it can grow to any 32-bit balance without reaching the bar.
        var bar = Rect("Bar", top.Transform, new Vector2(1080f, HudHeight), new Vector2(0.5f, 1f), new Vector2(0f, -HudHeight * 0.5f));
        Picture(bar, null, Color.FromHex(0x1B1640, 0.28f));

        // Landscape: one row across the whole top, the buttons at its ends and the coins beside the settings.
        var row = -LandscapeHudHeight * 0.5f;
        // The anchors span the whole top edge, so the width of 0 means as wide as the screen,
        // while the height is a fixed 140. The centre lies at -70, half the height below the edge,
        // which makes the bar touch the top.
        FormPlacement.Add(bar, new RectPlacement(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, row), new Vector2(0f, LandscapeHudHeight), Vector3.One));

        // The settings button comes first: Escape presses the bar's first button to open the panel.
        var settings = IconButton("SettingsButton", top.Transform, Art["round_blue"], Art["icon_settings"], 124f, new Vector2(1f, 1f), new Vector2(-92f, -100f), topUi.SettingsPressed);
        FormPlacement.Add(settings.GameObject, RectPlacement.At(Vector2.One, new Vector2(-84f, row), new Vector2(124f, 124f), 0.9f));
        // The lambda reads topUi.Engine when the button is pressed, not while the scene is being
        // built.
        var back = IconButton("BackButton", top.Transform, Art["round_blue"], Art["icon_back"], 124f, new Vector2(0f, 1f), new Vector2(92f, -100f), () => GiveUpPrompt.LeaveLevel(topUi.Engine));
        FormPlacement.Add(back.GameObject, RectPlacement.At(new Vector2(0f, 1f), new Vector2(84f, row), new Vector2(124f, 124f), 0.9f));

        var level = Label("LevelLabel", top.Transform, "Level", 64f, new Vector2(560f, 90f), outline: 6f, outlineColor: LabelOutline);
        level.Rect!.Anchor(new Vector2(0.5f, 1f));
        level.Rect.AnchoredPosition = new Vector2(0f, -80f);
        level.GameObject.AddComponent<UI_CurrentLevelDisplayer>();
        // The label and the progress bar stack inside the 140 units of the landscape bar. At scale
        // 0.9 the label is 81 high and reaches from 7.5 to 88.5 below the top; the progress bar,
        // 30 high around 108, takes 93 to 123.
        FormPlacement.Add(level.GameObject, RectPlacement.At(new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(560f, 90f), 0.9f));

        var progress = Rect("ProgressBar", top.Transform, new Vector2(500f, 34f), new Vector2(0.5f, 1f), new Vector2(0f, -158f));
        var slider = progress.AddComponent<Slider>();
        slider.BackgroundColor = Color.FromHex(0x2A2360, 0.75f);
        slider.FillColor = Color.FromHex(0x5BE37D);
        progress.AddComponent<UI_ProgressBar>();
        FormPlacement.Add(progress, RectPlacement.At(new Vector2(0.5f, 1f), new Vector2(0f, -108f), new Vector2(560f, 30f)));

        var coins = Coins(top.Transform, new Vector2(1f, 1f), new Vector2(-30f, -246f));
        // Starts from the portrait rectangle, so the pill still hangs by its right edge, and only
        // the position changes. The settings button, 124 wide at scale 0.9, ends 139.8 from the
        // screen's edge; a pill ending at 176 leaves about 36 between them.
        var coinsAt = RectPlacement.Of(coins.RectTransform!) with { AnchoredPosition = new Vector2(-176f, row) };
        FormPlacement.Add(coins, coinsAt);

        // A puzzle starts over from its restart button, under the back arrow (beside it in the landscape row), as the
        // coins sit under the settings.
        var restart = IconButton("RestartButton", top.Transform, Art["round_orange"], Art["icon_retry"], 104f, new Vector2(0f, 1f), new Vector2(92f, -240f), () => GiveUpPrompt.RestartLevel(topUi.Engine));
        // The back button ends at 84 + 55.8 = 139.8 from the left and this one begins at 204 -
        // 46.8 = 157.2, so they stand side by side without touching.
        FormPlacement.Add(restart.GameObject, RectPlacement.At(new Vector2(0f, 1f), new Vector2(204f, row), new Vector2(104f, 104f), 0.9f));
        topUi.puzzleOnly.Add(restart.GameObject);
    }

    /// <summary>
    /// Portrait shows two tall bars at the screen's edges; landscape shows a single gauge. The left
    /// bar serves both forms, resized to fit the gauge's frame, while the right bar and the frame
    /// are each limited to one form.
    /// </summary>
    private void BuildComboFrame()
    {
        var canvas = ScreenCanvas("ComboCanvas", 5);
        var combo = canvas.AddComponent<ComboCanvas>();

        // Landscape: one gauge in a frame between the board and the hand, its mark where the combo explodes.
        var gaugeAt = new Vector2(-(LandscapeColumnWidth + LandscapeMargin + (LandscapeGaugeStrip * 0.5f)), (LandscapeMargin - LandscapeHudHeight) * 0.5f);
        const float GaugeHeight = 620f;
        var gauge = Rect("Gauge", canvas.Transform, new Vector2(96f, GaugeHeight + 130f), new Vector2(1f, 0.5f), gaugeAt);
        var frame = Picture(Rect("Frame", gauge.Transform, new Vector2(76f, GaugeHeight + 24f), new Vector2(0f, -40f)), null, Color.FromHex(0x1B1640, 0.72f));
        frame.Shape = ImageShape.RoundedRectangle;
        frame.CornerRadius = 38f;
        frame.OutlineWidth = 5f;
        frame.OutlineColor = Cream.WithAlpha(0.85f);
        Label("Caption", gauge.Transform, "Combo", 36f, new Vector2(150f, 50f), new Vector2(0f, (GaugeHeight * 0.5f) + 20f), Cream, outline: 4f, outlineColor: LabelOutline);
        // The frame, the mark and the landscape fill are all centred at -40, so the mark stands at
        // half the height of the fill. Moving one of them alone would make the gauge show the
        // wrong point.
        var mark = Picture("BombMark", gauge.Transform, null, new Vector2(96f, 6f), new Vector2(0f, -40f), Gold);
        mark.Shape = ImageShape.RoundedRectangle;
        mark.CornerRadius = 3f;
        Picture("BombIcon", gauge.Transform, Art["icon_star"], new Vector2(40f, 40f), new Vector2(62f, -40f));

        combo.frameLeft = ComboHalf(canvas.Transform, "FrameLeft", 0f, 24f);
        combo.frameRight = ComboHalf(canvas.Transform, "FrameRight", 1f, -24f);
        // The left bar is a child of the canvas, not of the gauge, so it repeats the gauge's
        // position and adds the frame's offset of -40 itself. Its height of 620 leaves 12 units of
        // the frame free above and below.
        FormPlacement.Add(combo.frameLeft.GameObject, RectPlacement.At(new Vector2(1f, 0.5f), gaugeAt + new Vector2(0f, -40f), new Vector2(80f, GaugeHeight)));
        var forms = FormPlacement.Add(canvas, null);
        forms.PortraitOnly.Add(combo.frameRight.GameObject);
        forms.LandscapeOnly.Add(gauge);
        // The two lists are filled after the placement was added, so it is applied once more to
        // take them into account.
        forms.Reapply();
    }

    /// <summary>
    /// The bar fills vertically and starts empty. The sign of x follows the anchor: 24 from the
    /// left edge or -24 from the right, which puts a bar 36 wide 6 units inside the screen on
    /// either side.
    /// </summary>
    private Image ComboHalf(Transform parent, string name, float anchorX, float x)
    {
        var go = Rect(name, parent, new Vector2(36f, 1240f), new Vector2(anchorX, 0.5f), new Vector2(x, -20f));
        var image = Picture(go, Art["combo_bar"]);
        image.FillMethod = FillMethod.Vertical;
        image.FillOrigin = 0;
        image.FillAmount = 0f;
        return image;
    }

    /// <summary>
    /// Portrait stacks everything in one column; landscape splits it around the centre, the road at
    /// the left and the rest around x = Right. Widgets parented to the canvas need their own
    /// InLandscape call, while children of a moved group, such as the ribbon, follow it.
    /// </summary>
    private void BuildSelection()
    {
        MakeCamera(withFit: true);
        var table = Background("bg_meadow");
        // A theme code for which the catalogue names no background falls back to bg_meadow, the
        // picture the scene starts with.
        var tableSkin = table.GameObject.AddComponent<CosmeticSkin>();
        (tableSkin.image, tableSkin.kind, tableSkin.sprites) = (table, CosmeticKind.TableTheme, code => Art[ShopCatalogue.ThemeBackground(code) ?? "bg_meadow"]);
        var canvas = ScreenCanvas("SelectionCanvas", 0);
        var screen = canvas.AddComponent<LevelSelectionScreen>();
        screen.levels = _content.Levels;
        Coins(canvas.Transform, new Vector2(1f, 1f), new Vector2(-40f, -100f));
        // The game's name is its logo: it keeps its size whatever the text size.
        var title = Label("Title", canvas.Transform, "MatchStack", 110f, new Vector2(900f, 150f), new Vector2(0f, 770f), Cream, outline: 10f, outlineColor: TitleShadow);
        title.ScalesWithText = false;

        // Landscape: the road on the left, the title, the daily board, the level and the buttons on the right.
        const float Right = 480f;
        // The road's band keeps clear of the back arrow and the gear above it, and the title's box of the band.
        var roadAt = new Vector2(-390f, -80f);
        // The title's box runs from 480 - 420 = 60 rightwards and the road's band ends at -390 +
        // 410 = 20, which leaves 40 units between them.
        InLandscape(title, new Vector2(Right, 305f), new Vector2(840f, 150f));

        // The road, seen through a soft band between the title and the buttons.
        var band = Rect("RoadBand", canvas.Transform, new Vector2(1000f, 900f), new Vector2(0f, 60f));
        InLandscape(band, roadAt, new Vector2(820f, 860f));
        var bandImage = Picture(band, null, Color.FromHex(0x1B1640, 0.16f));
        bandImage.Shape = ImageShape.RoundedRectangle;
        bandImage.CornerRadius = 60f;
        var road = Rect("Road", canvas.Transform, new Vector2(10f, 10f), new Vector2(0f, 60f));
        var map = canvas.AddComponent<LevelMap>();
        // The road has no InLandscape call: the map is told its landscape centre and half height
        // instead. That centre is the band's own, and 420 stays 10 inside the band's half height
        // of 430, so move or resize the two together.
        map.road = road.RectTransform!;
        map.levels = _content.Levels;
        (map.landscapeCentre, map.landscapeHalfHeight) = (roadAt, 420f);
        map.art = new LevelMapArt(Art["round_green"], Art["round_orange"], Art["round_blue"], Art["chest_card"], Art["card_back"], Art["icon_star"], Art["icon_star_empty"], Art["icon_lock"]);

        var plate = Rect("LevelPlate", canvas.Transform, new Vector2(780f, 190f), new Vector2(0f, -480f));
        InLandscape(plate, new Vector2(Right, 10f));
        Picture("Ribbon", plate.Transform, Art["ribbon_purple"], new Vector2(780f, 170f), new Vector2(0f, 10f));
        screen.levelTextMesh = Label("Level", plate.Transform, "Level 1", 70f, new Vector2(560f, 100f), new Vector2(0f, 26f), outline: 6f, outlineColor: TitleOutline);
        // The kind text belongs to the canvas and not to the plate, so it does not move with the
        // plate and has its own landscape place.
        screen.kindTextMesh = Label("Kind", canvas.Transform, string.Empty, 46f, new Vector2(860f, 70f), new Vector2(0f, -590f), Color.White, outline: 5f, outlineColor: Color.FromHex(0x241B4F, 0.75f));
        InLandscape(screen.kindTextMesh, new Vector2(Right, -100f));
        var play = Button("PlayButton", canvas.Transform, Art["button_green"], new Vector2(520f, 160f), new Vector2(0f, -715f), "Play", screen.PlayPressed, 72f);
        InLandscape(play, new Vector2(Right, -225f));
        play.GameObject.AddComponent<UIScaleWave>();
        ScreenTemplates.MarkPrimary(play);
        screen.statisticsPanelPrefab = _templates.Screens.Statistics.Template;
        var statistics = Button("StatisticsButton", canvas.Transform, Art["button_blue"], new Vector2(310f, 110f), new Vector2(-330f, -860f), "Statistics", screen.StatisticsPressed, 42f);
        screen.shopPanelPrefab = _templates.Screens.Shop.Template;
        var shop = Button("ShopButton", canvas.Transform, Art["button_orange"], new Vector2(310f, 110f), new Vector2(0f, -860f), "Shop", screen.ShopPressed, 42f);
        screen.leaderboardPrefab = _templates.Screens.Leaderboard.Template;
        var league = Button("LeagueButton", canvas.Transform, Art["button_blue"], new Vector2(310f, 110f), new Vector2(330f, -860f), "League", screen.LeaguePressed, 42f);
        // The buttons are narrowed here because their centres are 300 apart: at the portrait width
        // of 310 they would overlap by 10, and at 280 they leave gaps of 20.
        InLandscape(statistics, new Vector2(Right - 300f, -390f), new Vector2(280f, 110f));
        InLandscape(shop, new Vector2(Right, -390f), new Vector2(280f, 110f));
        InLandscape(league, new Vector2(Right + 300f, -390f), new Vector2(280f, 110f));
        InLandscape(DailyEntry(canvas.Transform, 604f), new Vector2(Right, 160f));
        IconButton("HomeButton", canvas.Transform, Art["round_blue"], Art["icon_back"], 124f, new Vector2(0f, 1f), new Vector2(92f, -100f), screen.HomePressed);
        screen.settingsPanelPrefab = _templates.Screens.SettingsPanel;
        var settings = IconButton("SettingsButton", canvas.Transform, Art["round_blue"], Art["icon_settings"], 124f, new Vector2(0f, 1f), new Vector2(92f, -246f), screen.SettingsPressed);

        // Landscape: the gear goes beside the back arrow, above the road's band rather than on its corner.
        InLandscape(settings, new Vector2(240f, -100f));
        // This watcher sets showsAnytime, which the level's watcher leaves at its default.
        var watcher = new GameObject("LeagueWatcher").AddComponent<LeagueWatcher>();
        (watcher.leaderboardPrefab, watcher.showsAnytime) = (_templates.Screens.Leaderboard.Template, true);

        var audio = new GameObject("AudioManager").AddComponent<AudioManager>();
        WireSounds(audio);
        new GameObject("KeyboardControls").AddComponent<KeyboardControls>();
        new GameObject("GamepadControls").AddComponent<GamepadControls>();
    }

    // Today's board, its stars once won and the time until the next; the button opens the calendar.
    private GameObject DailyEntry(Transform parent, float y)
    {
        // The selection and home scenes both use this and place the returned group themselves in
        // landscape. All parts are children of the group, so they move with it. The texts start
        // empty, since the component writes them once it runs.
        var group = Rect("DailyEntry", parent, new Vector2(760f, 132f), new Vector2(0f, y));
        var entry = group.AddComponent<DailyEntry>();
        entry.levels = _content.Levels;
        entry.dailyCalendarPrefab = _templates.Screens.Daily.Template;
        var back = Picture(group, null, Color.FromHex(0x1B1640, 0.40f));
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = 40f;
        Button("DailyButton", group.Transform, Art["button_orange"], new Vector2(250f, 104f), new Vector2(-240f, 0f), "Daily", entry.DailyPressed, 50f);
        entry.boardTextMesh = Label("DailyBoard", group.Transform, string.Empty, 38f, new Vector2(460f, 50f), new Vector2(125f, 24f), Color.White, outline: 4f, outlineColor: LabelOutline);
        for (var i = 0; i < 3; i++)
        {
            // Each slot shows an empty star with the lit one as its child on top, so hiding the
            // lit star uncovers the empty one. The lit stars must be added from left to right:
            // with two stars won, the component shows entries 0 and 1 and hides entry 2.
            var slot = Picture("Star" + i, group.Transform, Art["icon_star_empty"], new Vector2(42f, 42f), new Vector2(-20f + (i * 46f), -28f));
            var lit = Picture("Lit", slot.GameObject.Transform, Art["icon_star"], new Vector2(42f, 42f));
            entry.stars.Add(lit.GameObject);
        }

        entry.timeTextMesh = Label("DailyTime", group.Transform, string.Empty, 32f, new Vector2(230f, 44f), new Vector2(235f, -28f), Cream, outline: 4f, outlineColor: LabelOutline);
        // At 88 above the centre this line lies outside the group's backing, which ends at 66, so
        // the space above the entry must be left free for it.
        entry.rankTextMesh = Label("DailyRank", group.Transform, string.Empty, 30f, new Vector2(700f, 38f), new Vector2(0f, 88f), Cream, outline: 4f, outlineColor: LabelOutline);
        return group;
    }

    // Home: the title over its fan of cards, the next level, and a column of the places to go.
    private void BuildHome()
    {
        MakeCamera(withFit: true);
        Background("bg_night");
        var canvas = ScreenCanvas("HomeCanvas", 0);
        var home = canvas.AddComponent<HomeScreen>();
        home.levels = _content.Levels;
        home.statisticsPanelPrefab = _templates.Screens.Statistics.Template;
        home.settingsPanelPrefab = _templates.Screens.SettingsPanel;
        // The quit question uses the same prompt template as giving up a level.
        home.quitPromptPrefab = _templates.Screens.GiveUpPrompt;
        Coins(canvas.Transform, new Vector2(1f, 1f), new Vector2(-40f, -100f));
        var (fan, title) = Title(canvas.Transform, 520f);

        // Landscape: the title and the daily board on the left, the column of places to go on the right.
        const float Left = -440f;
        const float Right = 440f;
        InLandscape(fan, new Vector2(Left, 200f));
        InLandscape(title, new Vector2(Left, 10f));
        var play = Button("PlayButton", canvas.Transform, Art["button_green"], new Vector2(560f, 170f), new Vector2(0f, 40f), "Play", home.PlayPressed, 76f);
        play.GameObject.AddComponent<UIScaleWave>();
        ScreenTemplates.MarkPrimary(play);
        InLandscape(play, new Vector2(Right, 300f));
        InLandscape(DailyEntry(canvas.Transform, 240f), new Vector2(Left, -220f));
        home.levelTextMesh = Label("NextLevel", canvas.Transform, "Level 1", 44f, new Vector2(560f, 64f), new Vector2(0f, -75f), Color.White, outline: 5f, outlineColor: Color.FromHex(0x241B4F, 0.75f));
        InLandscape(home.levelTextMesh, new Vector2(Right, 180f));
        (string Name, string Caption, Action Pressed)[] places =
        [
            ("MapButton", "Level map", home.MapPressed),
            ("StatisticsButton", "Statistics", home.StatisticsPressed),
            ("SettingsButton", "Settings", home.SettingsPressed),
        ];
        // The places step down by 150 for buttons 130 high, a gap of 20. In portrait they sit at
        // -200, -350 and -500, in landscape at 40, -110 and -260. A fourth place would land on the
        // quit button in either form, at -650 or -410.
        for (var i = 0; i < places.Length; i++)
        {
            var place = Button(places[i].Name, canvas.Transform, Art["button_blue"], new Vector2(480f, 130f), new Vector2(0f, -200f - (i * 150f)), places[i].Caption, places[i].Pressed, 50f);
            InLandscape(place, new Vector2(Right, 40f - (i * 150f)));
        }

        var quit = Button("QuitButton", canvas.Transform, Art["button_orange"], new Vector2(360f, 120f), new Vector2(0f, -700f), "Quit", home.QuitPressed, 50f);
        InLandscape(quit, new Vector2(Right, -420f));

        var audio = new GameObject("AudioManager").AddComponent<AudioManager>();
        WireSounds(audio);
        new GameObject("KeyboardControls").AddComponent<KeyboardControls>();
        new GameObject("GamepadControls").AddComponent<GamepadControls>();
    }

    private static void MakeCamera(bool withFit)
    {
        var go = new GameObject("Main Camera");
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = Color.FromHex(0x2B2F6B);
        // The camera stands back from the plane z = 0, so that objects there lie in front of it.
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        if (withFit)
        {
            go.AddComponent<CameraSizeBasedOnResolution>();
        }
    }

    /// <summary>
    /// The picture has a canvas of its own at -100, behind the rest of the scene. The image is
    /// returned so that a caller can change it later, as the selection does for table themes.
    /// </summary>
    private Image Background(string sprite)
    {
        var canvas = ScreenCanvas("Background", -100);
        var picture = Stretched("Picture", canvas.Transform);
        picture.AddComponent<LandscapeCover>();
        return Picture(picture, Art[sprite]);
    }

    // The game's name over a fan of cards.
    private (GameObject Fan, GameObject Label) Title(Transform parent, float y)
    {
        var fan = Rect("Fan", parent, new Vector2(700f, 300f), new Vector2(0f, y + 40f));
        string[] faces = ["face_heart", "face_clover", "face_joker", "face_moon", "face_crown"];
        for (var i = 0; i < faces.Length; i++)
        {
            // The offset runs from -2 to 2 around the middle card, so the fan is symmetric only
            // with five faces. The first card gets x = -240, y = 80 - 44 = 36 and an angle of 24
            // degrees; the middle one stays upright at the top, at y = 80.
            var offset = i - 2;
            var card = Picture("Card" + i, fan.Transform, Art[faces[i]], new Vector2(200f, 200f), new Vector2(offset * 120f, 80f - (MathF.Abs(offset) * 22f)));
            card.Transform.LocalAngleZ = -offset * 12f;
        }

        var label = Label("Title", parent, "MatchStack", 150f, new Vector2(1000f, 200f), new Vector2(0f, y - 140f), Cream, outline: 12f, outlineColor: TitleShadow);
        label.ScalesWithText = false;
        return (fan, label.GameObject);
    }

    // The same rectangle elsewhere on a landscape screen (and of another size, when given).
    private static void InLandscape(GameObject go, Vector2 at, Vector2? size = null)
    {
        // Call this after the portrait rectangle is final, because anchors, pivot and scale are
        // copied from it as they are now. Without a size the portrait size is kept as well.
        var rect = go.RectTransform!;
        FormPlacement.Add(go, RectPlacement.Of(rect) with { AnchoredPosition = at, SizeDelta = size ?? rect.SizeDelta });
    }

    private static void InLandscape(Component c, Vector2 at, Vector2? size = null) => InLandscape(c.GameObject, at, size);

    // The bar the window shows while the game is prepared, where and as it draws it, now full: the hand-over
    // from that screen to this scene does not jump.
    private static void LoadingBar(Transform parent)
    {
        // Nothing drives this bar, so it stays full. The fill is 12 smaller than the track each
        // way, an even rim of 6, and each corner radius is half the height, which gives round
        // ends.
        var track = Picture("LoadingBar", parent, null, new Vector2(600f, 44f), new Vector2(0f, -420f), Color.FromHex(0x1B1640, 0.55f));
        track.Shape = ImageShape.RoundedRectangle;
        track.CornerRadius = 22f;
        var fill = Picture("Fill", track.Transform, null, new Vector2(588f, 32f), Vector2.Zero, Color.FromHex(0x43C35A));
        fill.Shape = ImageShape.RoundedRectangle;
        fill.CornerRadius = 16f;
        var shine = Picture("Shine", fill.Transform, null, new Vector2(568f, 9.6f), new Vector2(0f, 6.4f), Color.White.WithAlpha(0.35f));
        shine.Shape = ImageShape.RoundedRectangle;
        shine.CornerRadius = 4.8f;
    }

    // A pill whose right edge stays at the given place and which grows leftwards with the digits.
    private GameObject Coins(Transform parent, Vector2 anchor, Vector2 rightEdge)
    {
        var group = Rect("Coins", parent, new Vector2(250f, 88f), anchor, rightEdge);
        // With the pivot at the right edge, the position passed in names that edge, and a change
        // of width moves only the left one.
        group.RectTransform!.Pivot = new Vector2(1f, 0.5f);
        var pill = Picture(group, null, Color.FromHex(0x1B1640, 0.45f));
        pill.Shape = ImageShape.RoundedRectangle;
        pill.CornerRadius = 44f;
        var icon = Picture("Icon", group.Transform, Art["icon_coin"], new Vector2(76f, 76f));
        var amount = Label("Amount", group.Transform, "0", 46f, new Vector2(170f, 80f), new Vector2(0f, 2f), outline: 5f, outlineColor: LabelOutline);
        var layout = group.AddComponent<CoinPill>();
        layout.amount = amount;
        layout.icon = icon.Rect!;
        var money = group.AddComponent<UI_MoneyDisplayer>();
        money.textMesh = amount;
        // The track names must match the child objects Icon and Amount made above. Both tracks end
        // at scale 1, where they began, so a finished pop leaves the pill at its normal size; the
        // icon swells to 1.35 and the digits only to 1.15.
        var boop = new AnimationClip("Boop", 0.28f)
            .Track("Icon", AnimatedProperty.Scale, K(0, 1), K(0.1f, 1.35f, Ease.OutQuad), K(0.28f, 1f, Ease.InOutQuad))
            .Track("Amount", AnimatedProperty.Scale, K(0, 1), K(0.1f, 1.15f, Ease.OutQuad), K(0.28f, 1f, Ease.InOutQuad));
        var animator = group.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Coins").State("Boop", boop);
        money.animator = animator;
        return group;
    }
}
