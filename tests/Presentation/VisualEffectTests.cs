/*
 * Checks small visual components on simulated time: pulse, timed self-destruction, level
 * background, camera fit, spin, scale wave and the marker that keeps an object across loads. Most
 * tests build a one-object scene, step or advance the host and compare the transform with a value
 * worked out by hand. Several set the time scale to 0 to tell components that follow game time
 * from the wave, which follows real time. The background spawner needs a whole level and uses that
 * fixture instead.
 */
using System.Numerics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;
using MatchStack.Tests.Guidance;

using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Presentation;

public sealed class VisualEffectTests
{
    [Fact]
    public void A_pulse_grows_in_half_its_duration_holds_shrinks_back_and_removes_itself()
    {
        ScaleBoopEffect? boop = null;
        using var scene = new PlainScene(() =>
        {
            var go = new GameObject("Pulsing");
            go.Transform.LocalScale = new Vector3(3f, 3f, 3f);
            boop = go.AddComponent<ScaleBoopEffect>();
        });
        scene.Host.Step();
        // The object is held separately because the component removes itself while its object
        // lives on.
        var target = boop!.GameObject;
        float Scale() => target.Transform.LocalScale.X;

        boop.Boop(0.2f, 1.2f);
        // Starting a pulse puts the scale at 1 at once, dropping the 3 set above.
        Assert.Equal(1f, Scale());
        scene.Host.Advance(0.05);
        // Growth to 1.2 takes 0.1 s, so after 0.05 s the scale is near 1 + 0.2 × 0.5 = 1.1; the
        // range allows for frame steps.
        Assert.InRange(Scale(), 1.08f, 1.12f);
        scene.Host.Advance(0.05 + (1 / 60.0));
        Assert.Equal(1.2f, Scale(), 5);
        scene.Host.Advance(0.08);
        Assert.Equal(1.2f, Scale(), 5);
        scene.Host.Advance(0.1 + (1 / 60.0));
        Assert.Equal(1f, Scale(), 5);
        // By now about 0.31 s have passed: the scale is back at 1, but the component stays until
        // roughly 0.4 s.
        Assert.NotNull(target.GetComponent<ScaleBoopEffect>());

        // 0.4 s in all, give or take the frame on which each phase's last step lands.
        scene.Host.Advance(0.13);
        Assert.Null(target.GetComponent<ScaleBoopEffect>());
        Assert.False(target.IsDestroyed);
        Assert.Equal(Vector3.One, target.Transform.LocalScale);
    }

    [Fact]
    public void The_self_destruct_waits_three_seconds_of_game_time_after_the_first_frame()
    {
        GameObject? doomed = null;
        using var scene = new PlainScene(() => doomed = new GameObject("Doomed").AddComponent<DestroySelfAfter>().GameObject);
        scene.Host.Step();
        // Five seconds at scale 0 must not count. The countdown then runs out between 2.95 and
        // 3.05 s of game time.
        TimeManager.SetTimeScale(scene.Host.Runtime.TimeView, 0f);
        scene.Host.Advance(5);
        Assert.False(doomed!.IsDestroyed);
        TimeManager.SetTimeScale(scene.Host.Runtime.TimeView, 1f);
        scene.Host.Advance(2.95);
        Assert.False(doomed.IsDestroyed);
        scene.Host.Advance(0.1);
        Assert.True(doomed.IsDestroyed);
    }

    /// <summary>
    /// The rows fit (level − 1) / every in whole numbers, modulo count. Level 7 gives 6 / 3 = 2;
    /// level 13 gives 12 / 3 = 4, which wraps to 0 with four backgrounds.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 4, 0)]
    [InlineData(3, 3, 4, 0)]
    [InlineData(4, 3, 4, 1)]
    [InlineData(6, 3, 4, 1)]
    [InlineData(7, 3, 4, 2)]
    [InlineData(12, 3, 4, 3)]
    [InlineData(13, 3, 4, 0)]
    [InlineData(5, 1, 2, 0)]
    public void The_background_changes_every_few_levels_and_cycles(int level, int every, int count, int index) =>
        Assert.Equal(index, BackgroundSpawner.BackgroundIndex(level, every, count));

    [Fact]
    public void The_spawner_places_the_level_background_under_itself_drawn_by_the_main_camera()
    {
        var made = new List<string>();
        var templates = Enumerable.Range(0, 4).Select(i => new ObjectTemplate("Background" + i, () =>
        {
            var go = new GameObject("Background" + i, rect: true);
            go.AddComponent<Canvas>();
            return go;
        })).ToList();
        BackgroundSpawner? spawner = null;
        using var level = TestLevel.LoadOnARow(o =>
        {
            // With the first counter at 3 the second template is expected, so a spawner stuck on
            // the first one would fail.
            o.Counters = (3, 0, 0);
            o.RunLevel = false;
            o.Extra = (_, _) =>
            {
                spawner = new GameObject("Backgrounds").AddComponent<BackgroundSpawner>();
                spawner.backgroundPrefabs = templates;
            };
        });
        level.Host.Step(2);

        var child = Assert.Single(spawner!.Transform.Children);
        Assert.Equal("Background1", child.GameObject.Name);
        Assert.Same(Camera.MainOf(level.Host.Runtime), child.GameObject.GetComponent<Canvas>()!.RenderCamera);
    }

    /// <summary>
    /// The expected size is 5 × height / width, which keeps half the visible width at 5: 1080 by
    /// 1920 gives about 8.89, and a square screen gives 5.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 5f * 2340f / 1080f)]
    [InlineData(1080, 1920, 5f * 1920f / 1080f)]
    [InlineData(1080, 1080, 5f)]
    public void The_camera_keeps_its_authored_half_width_on_any_screen(int width, int height, float size)
    {
        Camera? camera = null;
        using var scene = new PlainScene(
            () =>
            {
                var go = new GameObject("Main Camera");
                camera = go.AddComponent<Camera>();
                go.AddComponent<CameraSizeBasedOnResolution>();
            },
            screenWidth: width,
            screenHeight: height);
        Assert.Equal(size, camera!.OrthographicSize, 4);
    }

    [Fact]
    public void The_spin_turns_by_its_angles_times_speed_per_second_of_game_time()
    {
        Rotate? spin = null;
        using var scene = new PlainScene(() =>
        {
            spin = new GameObject("Spinner").AddComponent<Rotate>();
            spin.eulerAngles = new Vector3(0f, 0f, 45f);
            spin.speed = 2f;
        });
        // Two frames of 0.25 s make half a second; 45 degrees × speed 2 × 0.5 s = 45 degrees.
        scene.Host.FrameSeconds = 0.25;
        scene.Host.Step(2);
        Assert.Equal(45f, spin!.Transform.LocalAngleZ, 2);
        TimeManager.SetTimeScale(scene.Host.Runtime.TimeView, 0f);
        scene.Host.Step(4);
        Assert.Equal(45f, spin.Transform.LocalAngleZ, 2);
    }

    [Fact]
    public void The_scale_wave_breathes_around_one_on_real_time_and_restores_the_authored_scale_when_disabled()
    {
        UIScaleWave? wave = null;
        using var scene = new PlainScene(() =>
        {
            var go = new GameObject("Wave", rect: true);
            go.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            wave = go.AddComponent<UIScaleWave>();
        });
        // With game time stopped, movement can come from unscaled time alone.
        TimeManager.SetTimeScale(scene.Host.Runtime.TimeView, 0f);
        var seen = new List<float>();
        // One wave lasts 2π / 5, about 1.26 s, so ninety frames at sixty per second cover a full
        // swing and reach both extremes.
        for (var i = 0; i < 90; i++)
        {
            scene.Host.Step();
            var expected = 1f + (0.05f * MathF.Sin(scene.Host.Runtime.TimeView.UnscaledTime * 5f));
            // The wave swings around 1 and not around the authored 2; that scale comes back when
            // the component is disabled.
            Assert.Equal(expected, wave!.Transform.LocalScale.X, 5);
            seen.Add(wave.Transform.LocalScale.X);
        }

        Assert.InRange(seen.Min(), 0.95f, 0.96f);
        Assert.InRange(seen.Max(), 1.04f, 1.05f);
        wave!.Enabled = false;
        Assert.Equal(new Vector3(2f, 2f, 2f), wave.Transform.LocalScale);
    }

    [Fact]
    public void The_keep_marker_carries_its_object_across_scene_loads()
    {
        GameObject? kept = null;
        using var scene = new PlainScene(() =>
        {
            kept = new GameObject("Kept");
            kept.AddComponent<DontDestroyOnLoad>();
            // The unmarked object is the control: it must vanish, which shows that the load really
            // clears the old scene.
            new GameObject("Gone");
        });
        scene.Load("Next", () => new GameObject("Other"));
        scene.Host.Step();
        Assert.False(kept!.IsDestroyed);
        Assert.Same(scene.Runtime.KeptScene, kept.Scene);
        Assert.Empty(scene.ObjectsNamed("Gone"));
    }
}
