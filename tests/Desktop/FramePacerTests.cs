/*
 * Checks how the frame rate drops when the picture is still or the window is away, and how it
 * comes back. FramePacer.Decide remembers the signatures and times of earlier calls, so the tests
 * call it frame after frame with a clock that moves forward. FrameSignature supplies the number
 * that stands for the picture, and its tests change a small scene and compare the values before
 * and after. SleepAfter and RaylibRate then split the waiting, so that a frame is not held back
 * twice.
 */
using System.Numerics;
using MatchStack.Desktop;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;
using MatchStack.Tests.Engine;

namespace MatchStack.Tests.Desktop;

public sealed class FramePacerTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>Runs the pacer over frames of one state from t = 0 and returns the rate it settles on.</summary>
    private static int Settle(FramePacer pacer, int gameRate, bool away, bool input, Func<int, long> signature, ref double now, int frames = 120)
    {
        var rate = 0;
        for (var i = 0; i < frames; i++)
        {
            rate = pacer.Decide(gameRate, away, input, signature(i), now);
            // The clock moves by the length of a frame at the rate just decided. A rate of 0 means
            // no limit and cannot be divided by, so it counts as a 60th of a second. The caller's
            // clock is moved too, so a second run carries on in time.
            now += rate > 0 ? 1.0 / rate : Frame;
        }

        return rate;
    }

    /// <summary>
    /// Being away outranks input and movement, and it also limits a game that asks for no limit. A
    /// game rate below the low ones is kept: 2 stays 2.
    /// </summary>
    public static TheoryData<string, int, bool, bool, bool, int> States => new()
    {
        // state | game rate | away | input under way | picture changing | rate
        { "playing, things moving", 60, false, false, true, 60 },
        { "playing, nothing moving", 60, false, false, false, FramePacer.StillRate },
        { "nothing moving, a key held", 60, false, true, false, 60 },
        { "paused by focus loss", 60, true, false, false, FramePacer.AwayRate },
        { "unfocused while things move", 60, true, false, true, FramePacer.AwayRate },
        { "minimised with a button held", 60, true, true, true, FramePacer.AwayRate },
        { "no limit asked, nothing moving", 0, false, false, false, 0 },
        { "no limit asked, away", 0, true, false, false, FramePacer.AwayRate },
        { "a game rate below the low ones", 2, true, false, false, 2 },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_rate_follows_the_window_and_the_picture(string state, int gameRate, bool away, bool input, bool changing, int expected)
    {
        var now = 0.0;
        // The frame number gives a new signature each frame, and the constant 7 gives a picture
        // that never changes.
        var rate = Settle(new FramePacer(), gameRate, away, input, i => changing ? i : 7, ref now);

        Assert.True(expected == rate, $"{state}: {rate} frames per second, expected {expected}");
    }

    /// <summary>
    /// The seconds are chosen around the two waits. Decoration alone keeps the full rate for
    /// DecorationStillAfter, so 1 s is still too short, but in a pause it needs just the shorter
    /// StillAfter.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, double, int> DecorationStates => new()
    {
        // state | input under way | paused | decoration moving | the rest moving | seconds of it | rate
        { "only decoration moves, just after input", false, false, true, false, 1.0, 60 },
        { "only decoration moves, left alone", false, false, true, false, FramePacer.DecorationStillAfter + 0.5, FramePacer.StillRate },
        { "only decoration moves, a key held", true, false, true, false, 10.0, 60 },
        { "the board moves under the decoration", false, false, true, true, 10.0, 60 },
        { "paused, only decoration moves", false, true, true, false, FramePacer.StillAfter + 0.2, FramePacer.StillRate },
        { "paused, a panel still moving", false, true, true, true, 10.0, 60 },
        { "paused, a key held", true, true, true, false, 10.0, 60 },
        { "nothing moves at all", false, false, false, false, FramePacer.StillAfter + 0.2, FramePacer.StillRate },
    };

    [Theory]
    [MemberData(nameof(DecorationStates))]
    public void Motion_that_is_only_decoration_falls_to_the_low_rate_once_left_alone(
        string state, bool input, bool paused, bool decorationMoving, bool restMoving, double seconds, int expected)
    {
        var pacer = new FramePacer();
        var (now, frame, rate) = (0.0, 0, 60);
        // Runs by time and not by frame count, since a low rate makes the frames longer.
        while (now < seconds)
        {
            var needed = restMoving ? frame : 7;
            // Mixes the frame number in, so the whole signature changes while the needed one stays
            // at 7. With no decoration moving the two are the same.
            var all = decorationMoving ? HashCode.Combine(needed, frame) : needed;
            rate = pacer.Decide(60, false, input, paused, all, needed, now);
            now += 1.0 / rate;
            frame++;
        }

        Assert.True(expected == rate, $"{state}: {rate} frames per second, expected {expected}");
    }

    [Fact]
    public void A_change_beyond_the_decoration_brings_the_game_rate_back_on_the_next_frame()
    {
        var pacer = new FramePacer();
        var (now, frame) = (0.0, 0);
        var rate = 60;
        // The whole picture changes each frame while the needed part stays at 7, for one second
        // longer than the wait.
        for (; now < FramePacer.DecorationStillAfter + 1.0; frame++)
        {
            rate = pacer.Decide(60, false, false, false, frame, 7, now);
            now += 1.0 / rate;
        }

        Assert.Equal(FramePacer.StillRate, rate);
        Assert.Equal(60, pacer.Decide(60, false, false, false, frame + 1, 8, now));
        // The step from 7 to 8 also restarted the wait, so one second later, with 8 unchanged, the
        // full rate still holds.
        Assert.Equal(60, pacer.Decide(60, false, false, false, frame + 2, 8, now + 1.0));
    }

    /// <summary>
    /// The sleep is the frame's share less the time already used: at StillRate, a frame from 3.0 to
    /// 3.02 sleeps 0.02 s less than 1 / StillRate. It does not go below 0, and a clock that went
    /// back counts as no time used, so the full share is slept. Where the pacer sleeps, Raylib gets
    /// 0 and does not wait as well.
    /// </summary>
    public static TheoryData<string, int, double, double, double, int> Waits => new()
    {
        // case | rate | frame start | now | sleep (s) | rate for Raylib's wait
        { "away, a quick frame", FramePacer.AwayRate, 10.0, 10.01, (1.0 / FramePacer.AwayRate) - 0.01, 0 },
        { "still, a quick frame", FramePacer.StillRate, 3.0, 3.02, (1.0 / FramePacer.StillRate) - 0.02, 0 },
        { "still, a frame longer than its share", FramePacer.StillRate, 3.0, 3.5, 0, 0 },
        { "a clock that went back", FramePacer.AwayRate, 5.0, 4.0, 1.0 / FramePacer.AwayRate, 0 },
        { "the game's rate keeps Raylib's wait", 60, 1.0, 1.001, 0, 60 },
        { "no limit", 0, 1.0, 1.001, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Low_rates_are_kept_by_sleeping_and_the_game_rate_by_raylib(string what, int rate, double start, double now, double sleep, int raylibRate)
    {
        // A TimeSpan holds whole ticks of 100 ns, so the comparison allows a microsecond.
        Assert.True(Math.Abs(FramePacer.SleepAfter(rate, start, now).TotalSeconds - sleep) < 1e-6, $"{what}: slept {FramePacer.SleepAfter(rate, start, now).TotalSeconds} s, expected {sleep}");
        Assert.True(FramePacer.RaylibRate(rate) == raylibRate, $"{what}: Raylib waits for {FramePacer.RaylibRate(rate)}, expected {raylibRate}");
    }

    [Fact]
    public void Stillness_takes_a_moment_and_ends_on_the_first_change_or_press()
    {
        var pacer = new FramePacer();
        var now = 0.0;
        // The 20th call comes at 19/60 s, about 0.32 s, too soon to slow down. The 30 calls after
        // it reach about 0.82 s, by which time the low rate is in force.
        Assert.Equal(60, Settle(pacer, 60, false, false, _ => 7, ref now, frames: 20));
        Assert.Equal(FramePacer.StillRate, Settle(pacer, 60, false, false, _ => 7, ref now, frames: 30));

        // The signature goes from 7 to 8 and the full rate is back in the same call; a frame
        // later, with 8 again, it still holds.
        Assert.Equal(60, pacer.Decide(60, false, false, 8, now));
        Assert.Equal(60, pacer.Decide(60, false, false, 8, now + Frame));
        Assert.Equal(60, Settle(pacer, 60, false, true, _ => 8, ref now, frames: 1));
        // Ten seconds have gone by, yet a signature that differs from the last one is enough for
        // the full rate.
        Assert.Equal(60, pacer.Decide(60, false, false, FrameSignature.Changing, now + 10));
    }

    [Fact]
    public void Coming_back_from_away_restores_the_game_rate_on_the_next_frame()
    {
        var pacer = new FramePacer();
        var now = 0.0;
        Assert.Equal(FramePacer.AwayRate, Settle(pacer, 60, true, false, i => i, ref now));

        // The run above used 0 to 119, so -1 is a new picture as well as a return from away.
        Assert.Equal(60, pacer.Decide(60, false, false, -1, now));
    }

    [Fact]
    public void The_signature_sees_a_move_a_colour_a_text_and_a_bar_and_nothing_else()
    {
        using var host = EngineTestKit.HostWithScene(() => { });
        new GameObject("camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 0f, -10f);
        var canvas = new GameObject("canvas", rect: true).AddComponent<Canvas>();
        canvas.Fit();
        var image = Child(canvas, "image").AddComponent<Image>();
        var label = Child(canvas, "label").AddComponent<TextLabel>();
        var bar = Child(canvas, "bar").AddComponent<Slider>();
        // One frame runs first, so that the signatures compare a scene already set up.
        host.Step();

        var changes = new (string What, Action Change)[]
        {
            ("nothing", () => { }),
            ("a move", () => image.Transform.Position += new Vector3(0.01f, 0f, 0f)),
            ("a colour", () => image.Color = Color.Black),
            ("a fill", () => image.FillAmount = 0.5f),
            ("a text", () => label.Text = "1"),
            ("a bar", () => bar.Value = 0.5f),
            ("a size", () => label.Rect!.SizeDelta = new Vector2(5f, 5f)),
        };

        var seen = new List<string>();
        foreach (var (what, change) in changes)
        {
            // Taken afresh before each change, because the changes pile up on the same objects.
            var before = FrameSignature.Of(host.Runtime);
            change();
            if (FrameSignature.Of(host.Runtime) != before)
            {
                seen.Add(what);
            }
        }

        // The first entry changes nothing and is the control; the others must all be seen, in the
        // order they were made.
        Assert.Equal(changes.Skip(1).Select(c => c.What), seen);
    }

    [Fact]
    public void The_signature_without_decoration_sees_it_come_and_go_but_not_move()
    {
        using var host = EngineTestKit.HostWithScene(() => { });
        new GameObject("camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 0f, -10f);
        var canvas = new GameObject("canvas", rect: true).AddComponent<Canvas>();
        canvas.Fit();
        var card = Child(canvas, "card").AddComponent<Image>();
        var drift = Child(canvas, "drift");
        // The marker sits on the parent and the image on its child, so the test also covers what
        // lies below a decoration.
        drift.AddComponent<Decoration>();
        var shape = new GameObject("shape", rect: true);
        shape.Transform.SetParent(drift.Transform, false);
        shape.AddComponent<Image>();
        host.Step();

        // Hiding or showing the decoration changes both signatures, while turning or recolouring
        // it changes the whole one alone.
        var changes = new (string What, Action Change, bool All, bool Needed)[]
        {
            ("the decoration turns", () => drift.Transform.LocalAngleZ += 5f, true, false),
            ("a shape below it fades", () => shape.GetComponent<Image>()!.Color = Color.Black, true, false),
            ("the card moves", () => card.Transform.Position += new Vector3(0.01f, 0f, 0f), true, true),
            ("the decoration goes", () => drift.SetActive(false), true, true),
            ("it comes back", () => drift.SetActive(true), true, true),
        };

        foreach (var (what, change, all, needed) in changes)
        {
            var before = FrameSignature.Of(host.Runtime, out var neededBefore);
            change();
            var after = FrameSignature.Of(host.Runtime, out var neededAfter);
            // The message names what went wrong: if a change was expected and the test fails, the
            // signature was kept.
            Assert.True(all == (after != before), $"{what}: the whole signature {(all ? "kept" : "changed")}");
            Assert.True(needed == (neededAfter != neededBefore), $"{what}: the signature without decoration {(needed ? "kept" : "changed")}");
        }
    }

    private static GameObject Child(Canvas canvas, string name)
    {
        var go = new GameObject(name, rect: true);
        go.Transform.SetParent(canvas.Transform, false);
        return go;
    }
}
