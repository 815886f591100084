/*
 * Builds the tutorials, their overlay and its buttons in code, then drives them through a test
 * level frame by frame. The template factories describe the object trees, and the tests hand these
 * templates to a level through its start-up or extra hook, or set one on a tutorial directly. From
 * there a test steps the host, looks up live objects with FindAll, and compares what it finds with
 * times and screen heights worked out by hand. Prefabs and fields have to be in place before the
 * host is stepped or Initialize is called, since that is when the tutorials use them.
 */
using System.Numerics;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Guidance;

using MatchStack.Presentation;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Guidance;

public sealed class TutorialTests
{
    /// <summary>
    /// Chooses the tutorial component in TutorialTemplate. The member's name also goes into the
    /// object's name and the overlay text, so renaming one changes the text that the opening test
    /// expects.
    /// </summary>
    public enum Kind
    {
        Basics,
        NoDeck,
        Bonus,
    }

    /// <summary>The overlay: its own canvas, a text box with a label, a band with two edges and an okay button.</summary>
    public static ObjectTemplate OverlayTemplate() => new("TutorialCanvas", () =>
    {
        var root = new GameObject("TutorialCanvas", rect: true);
        root.AddComponent<Canvas>();
        // Added before the children because the okay button's listener below is a method of this
        // very instance.
        var overlay = root.AddComponent<TutorialCanvas>();
        var box = Child("TextBox", root.Transform);
        var label = Child("Text", box.Transform);
        // The label starts off centre on purpose: the layout test expects the overlay to bring it
        // back to zero, which would prove nothing if it were authored there.
        label.Transform.LocalPosition = new Vector3(30f, 40f, 0f);
        var band = Child("Highlighter", root.Transform);
        var top = Child("Top", band.Transform);
        var bottom = Child("Bottom", band.Transform);
        var okay = Child("Okay", root.Transform);
        okay.AddComponent<Button>().AddListener(overlay.OkayPressed);
        overlay.textBox = box;
        overlay.textBoxTextMesh = label.AddComponent<TextLabel>();
        // Child creates its objects with a rect, so the RectTransform is there and the
        // null-forgiving marks here hold.
        overlay.highlighter = band.RectTransform!;
        overlay.highlighterTop = top.RectTransform!;
        overlay.highlighterBottom = bottom.RectTransform!;
        overlay.okayButton = okay;
        var pointer = Child("Pointer", root.Transform);
        overlay.pointer = pointer.AddComponent<TutorialPointer>();
        overlay.pointer.visual = Child("Visual", pointer.Transform).RectTransform!;
        return root;
    });

    /// <summary>
    /// The overlay template comes from the caller so that several tutorials can share one. The
    /// component is added when the template is instantiated, not when this method returns.
    /// </summary>
    public static ObjectTemplate TutorialTemplate(Kind kind, ObjectTemplate overlay) => new(kind + "Tutorial", () =>
    {
        var go = new GameObject(kind + "Tutorial");
        Tutorial tutorial = kind switch
        {
            Kind.Basics => go.AddComponent<Basics_Tutorial>(),
            Kind.NoDeck => go.AddComponent<NoDeck_Tutorial>(),
            _ => go.AddComponent<Bonus_Tutorial>(),
        };
        // Both fields are set inside the factory, so an instance has them before its first stepped
        // frame. A Bonus tutorial, for example, carries the text "Bonus rules".
        tutorial.tutorialCanvasPrefab = overlay;
        tutorial.text = kind + " rules";
        return go;
    });

    /// <summary>
    /// Returns the start-up hook that puts an initializer with three prefabs into the scene. The
    /// overlay template is made once, outside the hook, so the prefabs share it however often the
    /// hook runs.
    /// </summary>
    private static Action<TestLevel> Initializer()
    {
        var overlay = OverlayTemplate();
        return _ =>
        {
            var init = new GameObject("TutorialInitializer").AddComponent<TutorialInitializer>();
            init.basicsTutorialPrefab = TutorialTemplate(Kind.Basics, overlay);
            init.noDeckTutorialPrefab = TutorialTemplate(Kind.NoDeck, overlay);
            init.bonusTutorialPrefab = TutorialTemplate(Kind.Bonus, overlay);
        };
    }

    /// <summary>
    /// Gives the type names in the order FindAll lists the objects. The initializer test compares
    /// whole sequences, so that order matters as well as the names.
    /// </summary>
    private static List<string> Tutorials(TestLevel level) =>
        level.Host.Runtime.FindAll<Tutorial>().Select(t => t.GetType().Name).ToList();

    [Theory]
    [InlineData(0, 0, 0, new[] { "Basics_Tutorial", "NoDeck_Tutorial", "Bonus_Tutorial" })]
    [InlineData(3, 0, 0, new[] { "NoDeck_Tutorial", "Bonus_Tutorial" })]
    [InlineData(3, 1, 0, new[] { "NoDeck_Tutorial" })]
    [InlineData(3, 1, 1, new string[0])]
    public void The_initializer_creates_the_tutorials_still_needed_and_they_survive_the_level_load(int levels, int bonus, int noDeck, string[] expected)
    {
        using var level = TestLevel.LoadOnARow(o =>
        {
            // The tuple's order is levels, bonus, no deck, unlike the order of the tutorials. In
            // the row (3, 1, 0) the bonus count is 1 and the no-deck count 0, so the NoDeck
            // tutorial alone is left.
            o.Counters = (levels, bonus, noDeck);
            o.RunLevel = false;
            o.Startup = Initializer();
        });

        Assert.Equal(expected, Tutorials(level));
        // Living in the kept scene is what lets a tutorial outlast the load of the level that
        // follows start-up.
        Assert.All(level.Host.Runtime.FindAll<Tutorial>(), t => Assert.Same(level.Host.Runtime.KeptScene, t.GameObject.Scene));
    }

    [Fact]
    public void Coming_back_to_the_start_up_scene_does_not_stack_a_second_set()
    {
        using var level = TestLevel.LoadOnARow(o =>
        {
            o.RunLevel = false;
            o.Type = LevelInfo.LevelType.Bonus;
            o.Startup = Initializer();
        });
        // The first set is still alive in the kept scene at this point, so a start-up that ignored
        // it would leave six tutorials instead of three.
        level.Host.Runtime.LoadSceneNow("Start");
        level.Host.Step();
        Assert.Equal(3, Tutorials(level).Count);
    }

    // Quarter-second frames: frame n ends 0.25 n s after the load, so 1.0 s is frame 4 and 1.5 s is frame 6.
    [Theory]
    [InlineData(Kind.Basics, LevelInfo.LevelType.Normal, 5)]
    [InlineData(Kind.Basics, LevelInfo.LevelType.Bonus, 5)]
    [InlineData(Kind.Basics, LevelInfo.LevelType.NoDeck, 5)]
    [InlineData(Kind.NoDeck, LevelInfo.LevelType.NoDeck, 5)]
    [InlineData(Kind.NoDeck, LevelInfo.LevelType.Normal, 0)]
    [InlineData(Kind.NoDeck, LevelInfo.LevelType.Bonus, 0)]
    [InlineData(Kind.Bonus, LevelInfo.LevelType.Bonus, 7)]
    [InlineData(Kind.Bonus, LevelInfo.LevelType.Normal, 0)]
    [InlineData(Kind.Bonus, LevelInfo.LevelType.NoDeck, 0)]
    public void A_tutorial_opens_in_its_level_strictly_after_its_delay(Kind kind, LevelInfo.LevelType type, int openingFrame)
    {
        var template = TutorialTemplate(kind, OverlayTemplate());
        using var level = TestLevel.LoadOnARow(o =>
        {
            o.RunLevel = false;
            o.Type = type;
            o.Extra = (_, _) => EngineObject.Instantiate(template);
        });
        // Set once the level has loaded, so the frames counted below are a quarter second long.
        level.Host.FrameSeconds = 0.25;

        // Zero stands for a tutorial that must not open in this type of level. Twenty frames are 5
        // s, far beyond both delays, and the tutorial has to be still there, waiting, rather than
        // removed.
        if (openingFrame == 0)
        {
            level.Host.Step(20);
            Assert.Empty(level.Host.Runtime.FindAll<TutorialCanvas>());
            Assert.Single(level.Host.Runtime.FindAll<Tutorial>());
            return;
        }

        // Stops on the frame that ends exactly at the delay. Basics opens on frame 5, so four
        // frames reach 1.0 s with no overlay and the fifth, at 1.25 s, opens it; Bonus has none at
        // 1.5 s and opens at 1.75 s.
        level.Host.Step(openingFrame - 1);
        Assert.Empty(level.Host.Runtime.FindAll<TutorialCanvas>());
        level.Host.Step();
        var overlay = Assert.Single(level.Host.Runtime.FindAll<TutorialCanvas>());
        Assert.Equal(kind + " rules", overlay.textBoxTextMesh.Text);

        // The tutorial object is gone at the end of the frame that opened its one overlay.
        Assert.Empty(level.Host.Runtime.FindAll<Tutorial>());
        level.Host.Step(10);
        Assert.Single(level.Host.Runtime.FindAll<TutorialCanvas>());
    }

    [Theory]
    [InlineData(Kind.NoDeck, LevelInfo.LevelType.NoDeck)]
    [InlineData(Kind.Bonus, LevelInfo.LevelType.Bonus)]
    public void A_tutorial_whose_level_was_already_won_removes_itself(Kind kind, LevelInfo.LevelType type)
    {
        var template = TutorialTemplate(kind, OverlayTemplate());
        using var level = TestLevel.LoadOnARow(o =>
        {
            // The bonus and no-deck counts are both 1, so the same counters serve both rows.
            o.Counters = (0, 1, 1);
            o.RunLevel = false;
            o.Type = type;
            o.Extra = (_, _) => EngineObject.Instantiate(template);
        });

        level.Host.Advance(3);
        Assert.Empty(level.Host.Runtime.FindAll<Tutorial>());
        // A tutorial also disappears after opening its overlay, so the check above would pass in
        // that case too. Only the missing overlay shows that it left without opening.
        Assert.Empty(level.Host.Runtime.FindAll<TutorialCanvas>());
    }

    [Fact]
    public void The_overlay_pauses_offers_okay_after_more_than_a_second_and_okay_resumes()
    {
        var template = TutorialTemplate(Kind.Basics, OverlayTemplate());
        using var level = TestLevel.LoadOnARow(o =>
        {
            o.RunLevel = false;
            o.SoundSlots = [nameof(AudioManager.buttonPress)];
            o.Extra = (_, _) => EngineObject.Instantiate(template);
        });
        level.Host.FrameSeconds = 0.25;
        // A scale other than 1 before the pause shows what okay does: it sets the scale to 1 and
        // does not bring back the 0.5.
        level.Host.Runtime.TimeView.TimeScale = 0.5f;
        level.Host.StepUntil(() => level.Host.Runtime.FindAll<TutorialCanvas>().Count == 1);
        var overlay = level.Host.Runtime.FindAll<TutorialCanvas>()[0];
        var okay = overlay.okayButton.GetComponent<Button>()!;

        // First frame of the overlay: paused, okay hidden; a press on it does nothing.
        level.Host.Step();
        Assert.Equal(0f, level.Host.Runtime.TimeView.TimeScale);
        Assert.Equal(0f, level.Host.Runtime.TimeView.FixedDeltaTime);
        Assert.False(overlay.okayButton.ActiveSelf);
        // Taken once the pause has begun, so that any later movement of game time shows up as a
        // difference.
        var gameTime = level.Host.Runtime.TimeView.GameTime;
        okay.Click();
        Assert.Equal(0f, level.Host.Runtime.TimeView.TimeScale);

        // 1.0 s of real time later it is still hidden; the next frame shows it. Game time stood still.
        level.Host.Step(4);
        Assert.False(overlay.okayButton.ActiveSelf);
        level.Host.Step();
        Assert.True(overlay.okayButton.ActiveSelf);
        Assert.Equal(gameTime, level.Host.Runtime.TimeView.GameTime);

        // Drops the sounds played so far, so that the single entry expected below can come only
        // from the okay press.
        level.Host.RecordedAudio!.Played.Clear();
        okay.Click();
        Assert.Equal(1f, level.Host.Runtime.TimeView.TimeScale);
        Assert.Equal(0.02f, level.Host.Runtime.TimeView.FixedDeltaTime);
        var played = Assert.Single(level.Host.RecordedAudio.Played);
        Assert.Equal((nameof(AudioManager.buttonPress), 1f), (played.ClipName, played.Pitch));
        // The press resumes time at once, while the overlay is looked for only after one more
        // frame.
        level.Host.Step();
        Assert.Empty(level.Host.Runtime.FindAll<TutorialCanvas>());
    }

    [Fact]
    public void The_overlay_places_its_parts_by_screen_height_and_centres_the_text()
    {
        var overlayTemplate = OverlayTemplate();
        using var level = TestLevel.LoadOnARow(o => o.RunLevel = false);
        // Built by hand and opened through Initialize, so no delay has to pass. The prefab, text
        // and extra space must be set first because Initialize lays the overlay out from them.
        var tutorial = new GameObject("T").AddComponent<Basics_Tutorial>();
        tutorial.tutorialCanvasPrefab = overlayTemplate;
        tutorial.text = "hello";
        tutorial.extraHighlightSpace = 200f;
        tutorial.Initialize(Tutorial.HighlighterPos);
        var overlay = tutorial.OpenedCanvas!;

        // On a 1080 × 1920 screen one canvas unit is one pixel and a world unit is 108 of them; the bottom edge is
        // 960 below the camera's centre.
        static float ScreenHeight(Transform t) => (t.Position.Y * 108f) + 960f;
        Assert.Equal(1350f, ScreenHeight(overlay.textBox.Transform), 0.5f);
        Assert.Equal(500f, ScreenHeight(overlay.okayButton.Transform), 0.5f);
        // A negative height is below the screen's bottom edge: the band's centre ends up 100
        // pixels under it.
        Assert.Equal(-100f, ScreenHeight(overlay.highlighter), 0.5f);
        Assert.Equal(Vector3.Zero, overlay.textBoxTextMesh.Transform.LocalPosition);
        Assert.Equal("hello", overlay.textBoxTextMesh.Text);
        // The extra space of 200 is shared evenly between the edges: 100 up for the top one and
        // 100 down for the bottom one.
        Assert.Equal(100f, overlay.highlighterTop.LocalPosition.Y, 0.01f);
        Assert.Equal(-100f, overlay.highlighterBottom.LocalPosition.Y, 0.01f);
    }

    // Board cards are 140 high and sit 400 above the board's anchor; the one-line box is 140 high and authored at
    // 1350, with 24 kept clear around it. Clear of the board, the box stays where it was; over it, the box moves to
    // the nearer free height, just above the cards or just below them.
    [Theory]
    [InlineData(-300f, 1350f)]
    [InlineData(-80f, 1350f + 24f + 70f)]
    [InlineData(0f, 1290f - 24f - 70f)]
    [InlineData(120f, 1410f - 24f - 70f)]
    public void The_box_keeps_clear_of_the_board_and_one_hand_points_at_a_hand_card(float anchorY, float boxHeight)
    {
        var overlayTemplate = OverlayTemplate();
        using var level = TestLevel.LoadOnARow(o =>
        {
            o.WithHint = true;
            // Only the Basics prefab is given, so the single overlay awaited below is that
            // tutorial's.
            o.Startup = _ => new GameObject("TutorialInitializer").AddComponent<TutorialInitializer>().basicsTutorialPrefab = TutorialTemplate(Kind.Basics, overlayTemplate);
            o.Extra = (scene, _) => (scene.Manager.phasePoint.AnchoredPosition, scene.Manager.topBarHeight) = (new Vector2(0f, anchorY), 300f);
        });
        level.Host.Step(30);
        // Face 1 is on the board and also second in the hand, while face 0 matches nothing there.
        // The pointer therefore has one right target, the hand card at index 1.
        level.SetBoard(level.Faces[2], level.Faces[1]);
        level.SetHand(level.Faces[0], level.Faces[1]);
        // The level's own marker must be visible first; otherwise its absence at the end would not
        // show that the overlay took its place.
        Assert.True(level.MarkerShown);

        Assert.True(level.Host.StepUntil(() => level.Host.Runtime.FindAll<TutorialCanvas>().Count > 0, 120));
        // One more frame after the overlay appears, before its layout and pointer are read.
        level.Host.Step();
        var overlay = level.Host.Runtime.FindAll<TutorialCanvas>().Single();

        static float ScreenHeight(Transform t) => (t.Position.Y * 108f) + 960f;
        Assert.Equal(140f, ((RectTransform)overlay.textBox.Transform).Size.Y, 0.01f);
        // With the anchor at 0 the cards span 1290 to 1430. The free heights for the box are 1430
        // + 24 + 70 = 1524 and 1290 - 24 - 70 = 1196, which lie 174 and 154 from 1350, so it goes
        // below. At -80 they are 1444 and 1116, so it goes above.
        Assert.Equal(boxHeight, ScreenHeight(overlay.textBox.Transform), 0.5f);
        // The height of 140 checked above is the height on screen only while the box is not
        // scaled.
        Assert.Equal(1f, overlay.textBox.Transform.LocalScale.Y);

        // The overlay's hand is the only one, on the hand card that has a match.
        Assert.Same(level.EnabledHand[1].Transform, overlay.pointer!.Target);
        Assert.True(overlay.pointer.visual.GameObject.ActiveSelf);
        Assert.False(level.MarkerShown);
    }

    [Fact]
    public void The_ad_hand_follows_the_pointer_and_clicks_on_each_press()
    {
        // Filled in by the Extra hook while the level loads, hence nullable here and read with
        // null-forgiving marks afterwards.
        Animator? animator = null;
        UIAdHand? hand = null;
        using var level = TestLevel.LoadOnARow(o =>
        {
            o.RunLevel = false;
            o.Extra = (_, canvas) =>
            {
                var go = new GameObject("AdHand", rect: true);
                go.Transform.SetParent(canvas, false);
                animator = go.AddComponent<Animator>();
                // Click returns to Idle when its 0.3 s clip ends, so the test has to read the
                // state in the frame right after the press.
                animator.Controller = new AnimatorController("Hand")
                    .State("Idle", null)
                    .State("Click", new AnimationClip("Click", 0.3f), next: "Idle");
                hand = go.AddComponent<UIAdHand>();
            };
        });
        level.Host.Step();

        // Pixel (540 + 108, 960 + 216) is one world unit right of and two above the camera's centre.
        level.Host.Runtime.Input.SetPointer(new Vector2(648f, 1176f), false);
        level.Host.Step();
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 0f), hand!.Transform.Position) < 1e-4f);
        // Moving the pointer without pressing must not start the click.
        Assert.NotEqual("Click", animator!.CurrentStateName);

        // The position stays the same and only the pressed flag changes, so the click can come
        // from nothing but the press.
        level.Host.Runtime.Input.SetPointer(new Vector2(648f, 1176f), true);
        level.Host.Step();
        Assert.Equal("Click", animator.CurrentStateName);
    }

    /// <summary>
    /// Makes a child with a RectTransform. Passing false to SetParent keeps its local values
    /// instead of adjusting them to hold its world position.
    /// </summary>
    private static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name, rect: true);
        go.Transform.SetParent(parent, false);
        return go;
    }
}
