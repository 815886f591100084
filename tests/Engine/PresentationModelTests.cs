/*
 * Covers what reaches the player and what comes back: canvas order, presses, layout, camera
 * mapping, sound and haptics, all on a headless host. The pointer tests build a scene from
 * HostWithCamera, RootCanvas and Panel, step once so that it is in place, then call Tap. Tap
 * presses the screen centre, where the panels overlap, and the triggers that fire write their
 * panel's name into _hits. The camera has to exist before a canvas is fitted, since the canvas
 * scale follows the camera's size.
 */
using System.Numerics;
using MatchStack.Engine.Audio;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;

namespace MatchStack.Tests.Engine;

public sealed class PresentationModelTests
{
    /// <summary>
    /// Names of the panels whose trigger fired, in firing order. Tap empties it first, so an
    /// assertion sees only the latest tap.
    /// </summary>
    private readonly List<string> _hits = new();

    // Screen 1080 × 1920 with an orthographic size of 5: one canvas unit is one pixel, canvas (0, 0) is the centre.
    private static readonly Vector2 Centre = new(540f, 960f);

    /// <summary>
    /// Puts the camera 10 units in front of the z = 0 plane; the round-trip test relies on that
    /// distance as its depth. The caller disposes the host.
    /// </summary>
    private static HeadlessHost HostWithCamera()
    {
        var host = EngineTestKit.HostWithScene(() => { });
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        return host;
    }

    /// <summary>
    /// Fit sets the canvas scale at once, without a step, from the camera size of that moment. A
    /// test that changes the orthographic size has to do so before calling this.
    /// </summary>
    private static Canvas RootCanvas(string name, int sortingOrder)
    {
        var canvas = new GameObject(name, rect: true).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.Fit();
        return canvas;
    }

    /// <summary>
    /// Makes a square panel that stays at its parent's centre, under the point that Tap presses.
    /// Without a trigger it still has an image, so it can block a press while recording nothing.
    /// </summary>
    private GameObject Panel(string name, Transform parent, bool trigger = true, float size = 200f)
    {
        var go = new GameObject(name, rect: true);
        // Passing false keeps the panel's local placement instead of its world placement, so it
        // takes on the scale of the canvas.
        go.Transform.SetParent(parent, false);
        go.RectTransform!.SizeDelta = new Vector2(size, size);
        go.AddComponent<Image>();
        if (trigger)
        {
            go.AddComponent<PointerTrigger>().Triggers.Add(new PointerTriggerEntry(PointerEventType.PointerDown, () => _hits.Add(name)));
        }

        return go;
    }

    private void Tap(HeadlessHost host)
    {
        // Clearing must come before the step, because the queued press is handled during that
        // step.
        _hits.Clear();
        host.Runtime.Input.QueueTap(Centre);
        host.Step();
    }

    [Fact]
    public void The_sort_order_override_wins_over_drawing_order_and_later_siblings_win_within_a_layer()
    {
        using var host = HostWithCamera();
        var high = RootCanvas("high", sortingOrder: 5);
        var low = RootCanvas("low", sortingOrder: 0);
        Panel("in-high", high.Transform);
        Panel("in-low-first", low.Transform);
        var second = Panel("in-low-second", low.Transform);
        host.Step();

        Tap(host);
        Assert.Equal(["in-high"], _hits);

        // Now -1 is below the other canvas's 0, so the press falls to the low canvas, where the
        // later sibling lies on top.
        high.SortingOrder = -1;
        Tap(host);
        Assert.Equal(["in-low-second"], _hits);

        var nested = new GameObject("nested", rect: true);
        nested.Transform.SetParent(high.Transform, false);
        var nestedCanvas = nested.AddComponent<Canvas>();
        // The nested canvas sits inside the one at -1; only with the override does its own 10
        // count against the other canvases.
        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortingOrder = 10;
        Panel("in-nested", nested.Transform);
        Tap(host);
        Assert.Equal(["in-nested"], _hits);

        // With the nested canvas gone, the low canvas is on top again. Moving the second panel to
        // the front of the sibling list makes the first one the last sibling, and so the topmost.
        nested.SetActive(false);
        second.Transform.SetAsFirstSibling();
        Tap(host);
        Assert.Equal(["in-low-first"], _hits);
    }

    /// <summary>
    /// Each row holds a label, a change made to the panels below and on top, and the hits expected
    /// afterwards. In the first four rows the question is whether the top panel blocks. The last
    /// two switch the top panel off, so that only the state of the trigger below can explain the
    /// missing hit.
    /// </summary>
    public static TheoryData<string, Action<GameObject, GameObject>, string[]> Blockers => new()
    {
        { "a panel above without a trigger blocks", (_, _) => { }, [] },
        { "a panel that catches no pointer lets it through", (_, top) => top.GetComponent<Image>()!.RaycastTarget = false, ["below"] },
        { "an inactive panel takes nothing", (_, top) => top.SetActive(false), ["below"] },
        { "a group that blocks no raycasts lets it through", (_, top) => top.AddComponent<CanvasGroup>().BlocksRaycasts = false, ["below"] },
        { "a trigger removed this frame takes nothing", (below, top) => { top.SetActive(false); EngineObject.Destroy(below.GetComponent<PointerTrigger>()); }, [] },
        { "a disabled trigger takes nothing", (below, top) => { top.SetActive(false); below.GetComponent<PointerTrigger>()!.Enabled = false; }, [] },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void What_lies_on_top_decides_whether_a_press_reaches_the_trigger_below(string name, Action<GameObject, GameObject> arrange, string[] expected)
    {
        // The name only labels the case in the test results.
        _ = name;
        using var host = HostWithCamera();
        var canvas = RootCanvas("canvas", 0);
        var below = Panel("below", canvas.Transform);
        // At 600 against 200 it covers the lower panel completely, and as the later sibling it
        // lies above it.
        var top = Panel("top", canvas.Transform, trigger: false, size: 600f);
        host.Step();

        // The change is made after the scene has settled and with no step in between, so the very
        // next press must already respect it.
        arrange(below, top);
        Tap(host);

        Assert.Equal(expected, _hits);
    }

    [Fact]
    public void A_tap_clicks_the_button_under_it_unless_it_is_not_interactable()
    {
        using var host = HostWithCamera();
        var canvas = RootCanvas("canvas", 0);
        // The button relies on the image that Panel adds as its surface to press.
        var button = Panel("button", canvas.Transform, trigger: false).AddComponent<Button>();
        var clicks = 0;
        button.AddListener(() => clicks++);
        host.Step();

        Tap(host);
        button.Interactable = false;
        Tap(host);

        // The listener stays attached throughout; the second tap is dropped because of the
        // Interactable flag alone.
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Crosses two kinds of handler with five ways of leaving, ten cases in all. The strings are
    /// matched literally in the test, where an unknown way would fall into the scene load of the
    /// default branch.
    /// </summary>
    public static TheoryData<string, string> SentAway
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var kind in new[] { "button", "trigger" })
            {
                foreach (var what in new[] { "its object", "a parent", "a parent, after a delay", "the component itself", "its scene, by a load" })
                {
                    data.Add(kind, what);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(SentAway))]
    public void Once_a_press_sends_its_element_away_no_later_press_reaches_it(string kind, string what)
    {
        using var host = HostWithCamera();
        var canvas = RootCanvas("canvas", 0);
        var holder = new GameObject("holder", rect: true);
        holder.Transform.SetParent(canvas.Transform, false);
        var panel = Panel("panel", holder.Transform, trigger: false);
        // Held as a Component so that the case which destroys only the handler works for both
        // kinds.
        Component handler = kind == "button" ? panel.AddComponent<Button>() : panel.AddComponent<PointerTrigger>();
        var presses = 0;
        // Runs while the first press is being handled, so the removal is requested in the middle
        // of the frame that still has a second press waiting.
        void Pressed()
        {
            presses++;
            switch (what)
            {
                case "its object":
                    EngineObject.Destroy(panel);
                    break;
                case "a parent":
                    EngineObject.Destroy(holder);
                    break;
                case "a parent, after a delay":
                    // Still drawn while it goes (a leaving animation), but going all the same.
                    EngineObject.Destroy(holder, 1f);
                    break;
                case "the component itself":
                    EngineObject.Destroy(handler);
                    break;
                default:
                    host.Runtime.ScenesView.LoadScene("Main");
                    break;
            }
        }

        if (handler is Button button)
        {
            button.AddListener(Pressed);
        }
        else
        {
            ((PointerTrigger)handler).Triggers.Add(new PointerTriggerEntry(PointerEventType.PointerDown, Pressed));
        }

        // Settles the scene before the presses. Nothing has been asked to leave yet.
        host.Step();

        // Two taps in one frame: the element is still there until the frame's end, yet it has been asked to go.
        host.Runtime.Input.QueueTap(Centre);
        host.Runtime.Input.QueueTap(Centre);
        host.Step();

        Assert.Equal(1, presses);
        if (handler is Button direct)
        {
            // Click skips the pointer and its search for what lies under it, so the button itself
            // has to refuse once it is on its way out.
            direct.Click();
            Assert.Equal(1, presses);
        }

        // Nor in a later frame while it is still on its way out.
        host.Runtime.Input.QueueTap(Centre);
        host.Step();
        // This matters most for the delayed case: one second is 60 frames, so the panel is still
        // present when this third tap arrives.
        Assert.Equal(1, presses);
    }

    [Fact]
    public void A_failing_press_handler_is_logged_and_the_frame_and_the_other_handlers_go_on()
    {
        using var host = HostWithCamera();
        using var log = Log.Capture();
        var canvas = RootCanvas("canvas", 0);
        var panel = Panel("panel", canvas.Transform);
        // Inserted at index 0 so that it throws before the panel's own trigger entry runs;
        // appended, it would not show that later handlers survive.
        panel.GetComponent<PointerTrigger>()!.Triggers.Insert(0, new PointerTriggerEntry(PointerEventType.PointerDown, () => throw new InvalidOperationException("handler fault")));
        var frames = 0;
        panel.AddComponent(new Recorder { RecordFrames = false, OnUpdate = _ => frames++ });
        host.Step();

        Tap(host);

        Assert.Equal(["panel"], _hits);
        // One update from the step above and one from the step inside Tap, so the fault did not
        // cost the frame its updates.
        Assert.Equal(2, frames);
        Assert.Contains(log.Errors, e => e.Contains("handler fault"));
    }

    [Fact]
    public void A_horizontal_layout_places_active_children_by_sibling_order_in_a_centred_row()
    {
        using var host = HostWithCamera();
        var row = new GameObject("row", rect: true);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20f;
        var kids = new List<RectTransform>();
        for (var i = 0; i < 4; i++)
        {
            var kid = new GameObject("k" + i, rect: true);
            kid.Transform.SetParent(row.Transform, false);
            kid.RectTransform!.SizeDelta = new Vector2(100f, 100f);
            // This list keeps the order of creation; SetAsFirstSibling below changes only the
            // order in the tree.
            kids.Add(kid.RectTransform);
        }

        kids[1].GameObject.SetActive(false);
        kids[3].SetAsFirstSibling();
        // The layout is applied during the step. The row needs 3 × 100 + 2 × 20 = 340 units, so it
        // starts at -170 and the first centre lies at -170 + 50 = -120; the inactive child takes
        // neither width nor spacing.
        host.Step();

        // Three active children of 100 with 20 between: centres at -120, 0, 120, in the order k3, k0, k2.
        Assert.Equal([-120f, 0f, 120f], new[] { kids[3], kids[0], kids[2] }.Select(k => k.AnchoredPosition.X));
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 1.5f, -2f)]
    [InlineData(3f, -1f, 5f, 4f, 0.25f)]
    [InlineData(0f, 0f, 8.888889f, -4.9f, 8f)]
    public void World_to_screen_to_world_returns_the_same_point(float camX, float camY, float size, float x, float y)
    {
        using var host = HostWithCamera();
        var cam = Camera.MainOf(host.Runtime)!;
        cam.Transform.Position = new Vector3(camX, camY, -10f);
        cam.OrthographicSize = size;
        var world = new Vector3(x, y, 0f);

        var screen = cam.WorldToScreenPoint(world);
        // The depth of 10 is the distance from the camera at z = -10 to the plane of the point at
        // z = 0.
        var back = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 10f));

        Assert.True(Vector2.Distance(new Vector2(x, y), new Vector2(back.X, back.Y)) < 1e-4f);
        // The orthographic size is half the visible height: 1920 / (2 × 5) gives 192 pixels per
        // unit, and a size of 8.888889 gives 108.
        Assert.Equal(host.Runtime.Screen.Height / (2f * size), cam.PixelsPerUnit, 3);
    }

    [Fact]
    public void A_camera_fitted_to_a_five_unit_half_width_shows_108_canvas_units_per_world_unit()
    {
        using var host = HostWithCamera();
        var cam = Camera.MainOf(host.Runtime)!;
        // Turns a half width into the half height that the camera expects: 5 / (1080 / 1920) =
        // 8.888889. This must precede the canvas, whose scale is read below without a step.
        cam.OrthographicSize = Camera.ReferenceHalfWidth / (host.Runtime.Screen.Width / (float)host.Runtime.Screen.Height);
        var canvas = RootCanvas("canvas", 0);

        Assert.Equal(108f, Camera.CanvasUnitsPerWorldUnit);
        Assert.Equal(1f / 108f, canvas.Transform.LocalScale.X, 6);
        // A point at the right edge of the view lands at x = 1080, which is 540 from the centre.
        Assert.Equal(host.Runtime.Screen.Width / 2f, cam.WorldToScreenPoint(new Vector3(Camera.ReferenceHalfWidth, 0f, 0f)).X - (host.Runtime.Screen.Width / 2f), 2);
    }

    // A long headless run keeps no list of plays; the sounds must behave the same without it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Audio_plays_are_recorded_with_clip_volume_and_pitch_and_start_on_enable_when_asked(bool keepsPlays)
    {
        using var host = HostWithCamera();
        host.RecordedAudio!.KeepsPlays = keepsPlays;
        var clip = new AudioClip("combo", new float[4410]);
        var source = new GameObject("sound").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = 0.5f;
        source.Pitch = 1.25f;

        source.Play();
        Assert.True(source.IsPlaying);
        var looping = new GameObject("music");
        // Inactive while it is set up, so that clip and loop are in place when activation triggers
        // the play.
        looping.SetActive(false);
        var music = looping.AddComponent<AudioSource>();
        music.Clip = clip;
        music.Loop = true;
        music.PlayOnEnable = true;
        looping.SetActive(true);
        host.Step(10);

        // The music was given no volume or pitch, so its record shows the defaults of 1. With
        // recording off the list stays empty, yet the playing states below must come out the same.
        Assert.Equal(
            keepsPlays ? [new PlayedSound("combo", 0.5f, 1.25f, false, 0), new PlayedSound("combo", 1f, 1f, true, 0)] : [],
            host.RecordedAudio!.Played);
        // Ten frames are enough for the short clip to end by itself, while the looping source
        // keeps on.
        Assert.False(source.IsPlaying);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Haptic_presets_are_observable_only_while_the_switch_is_on()
    {
        using var host = HostWithCamera();
        var played = new List<HapticPreset>();
        host.Runtime.Haptics.Played += played.Add;

        host.Runtime.Haptics.Play(HapticPreset.LightImpact);
        host.Runtime.Haptics.Enabled = false;
        host.Runtime.Haptics.Play(HapticPreset.RigidImpact);
        host.Runtime.Haptics.Enabled = true;
        // Switching haptics back on does not replay the preset asked for while they were off; that
        // one is dropped for good.
        host.Runtime.Haptics.Play(HapticPreset.Success);

        Assert.Equal([HapticPreset.LightImpact, HapticPreset.Success], played);
    }
}
