/*
 * Drives a particle emitter inside a headless engine, stepping it frame by frame and reading back
 * its live particles. Each test configures the emitter through Setup, which hands back a running
 * host and an emitter that has already been switched on. The test then owns that host and disposes
 * it through a using declaration. Expected counts and positions come from 60 frames a second, so
 * 30 steps are half a second of game time.
 */
using System.Numerics;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;

namespace MatchStack.Tests.Engine;

public sealed class ParticleEmitterTests
{
    /// <summary>
    /// Builds the emitter on an inactive object so that configure runs before the emitter starts. A
    /// burst at time 0 or a short duration set after activation would come too late for the start
    /// that these tests measure.
    /// </summary>
    private static (HeadlessHost Host, ParticleEmitter Emitter) Setup(Action<ParticleEmitter> configure)
    {
        var host = EngineTestKit.HostWithScene(() => { });
        var go = new GameObject("sparks");
        go.SetActive(false);
        var emitter = go.AddComponent<ParticleEmitter>();
        // A fixed seed keeps directions and lifetimes the same from run to run; configure runs
        // afterwards and may still replace it.
        emitter.RandomSeed = 5;
        configure(emitter);
        go.SetActive(true);
        return (host, emitter);
    }

    [Fact]
    public void A_start_burst_emits_at_once_and_the_particles_die_after_their_lifetime()
    {
        var (host, emitter) = Setup(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 12));
            e.Duration = 0.2f;
            e.LifetimeMin = e.LifetimeMax = 0.5f;
        });
        using var _ = host;

        // No step has run yet: the burst at time 0 is emitted by the activation inside Setup.
        Assert.Equal(12, emitter.ParticleCount);
        Assert.True(emitter.IsPlaying);
        // 29 frames are 0.483 s, just short of the 0.5 s lifetime, and two more make 0.517 s.
        // Checking on both sides of frame 30 keeps rounding at the exact limit out of the result.
        host.Step(29);
        Assert.Equal(12, emitter.ParticleCount);
        host.Step(2);
        Assert.Equal(0, emitter.ParticleCount);
        // Playing lasts until the last particle is gone, not just for the 0.2 s duration.
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Particles_fly_with_their_velocity_fall_with_gravity_and_fade_and_shrink()
    {
        var (host, emitter) = Setup(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 1));
            e.SpeedMin = e.SpeedMax = 100f;
            e.DirectionDegrees = 0f;
            e.SpreadDegrees = 0f;
            e.Gravity = new Vector2(0f, -600f);
            e.LifetimeMin = e.LifetimeMax = 1f;
            e.StartSize = 40f;
            e.EndSize = 0f;
        });
        using var _ = host;

        // Half of the one-second lifetime, so fading and shrinking should both be halfway.
        host.Step(30);

        var p = emitter.Particles[0];
        // 100 units a second for 0.5 s gives 50. The fall is about 600 × 0.5² / 2 = 75 units, and
        // the looser limit of 60 leaves room for the way motion is summed per frame. Size runs
        // from 40 to 0, hence 20.
        Assert.Equal(50f, p.Position.X, 1);
        Assert.True(p.Position.Y < -60f, $"fell only to {p.Position.Y}");
        Assert.Equal(0.5f, emitter.ColorOf(p).A, 2);
        Assert.Equal(20f, emitter.SizeOf(p), 1);
    }

    [Fact]
    public void Later_bursts_and_the_rate_emit_over_the_duration_and_a_loop_starts_over()
    {
        var (host, emitter) = Setup(e =>
        {
            e.Duration = 1f;
            e.Bursts.Add(new ParticleBurst(0.5f, 5));
            e.RateOverTime = 10f;
            // Ten seconds outlast the whole test (190 frames, about 3.2 s), so the count only
            // grows and equals everything emitted.
            e.LifetimeMin = e.LifetimeMax = 10f;
        });
        using var _ = host;

        host.Step(30);
        Assert.Equal(5 + 5, emitter.ParticleCount);
        // 70 frames are past the one-second duration: the rate has given its 10, the burst its 5,
        // and emission has stopped although the particles live on.
        host.Step(40);
        Assert.Equal(5 + 10, emitter.ParticleCount);
        Assert.False(emitter.IsEmitting);

        emitter.Loop = true;
        emitter.Play();
        host.Step(120);
        // Two seconds are two loops of 10 + 5 each. The 15 from the first run are still counted,
        // so Play must not clear living particles.
        Assert.Equal(15 + 30, emitter.ParticleCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_particles_and_the_emitter_is_drawn_in_its_place_in_the_tree()
    {
        var (host, emitter) = Setup(e => e.Bursts.Add(new ParticleBurst(0f, 3)));
        using var _ = host;
        var canvas = new GameObject("canvas", rect: true).AddComponent<Canvas>();
        emitter.Transform.SetParent(canvas.Transform);
        // Lets the particles move once under the canvas before their position is noted as the
        // reference.
        host.Step();
        var before = emitter.Particles[0].Position;

        host.Runtime.TimeView.TimeScale = 0f;
        host.Step(30);

        Assert.Equal(before, emitter.Particles[0].Position);
        var items = new List<DrawItem>();
        RenderQueue.Build(host.Runtime, items);
        // Compares by reference: the draw item must carry this very emitter.
        Assert.Contains(items, i => ReferenceEquals(i.Element, emitter));
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_the_shared_generator_is_left_alone()
    {
        Vector2[] Run()
        {
            var (host, emitter) = Setup(e => e.Bursts.Add(new ParticleBurst(0f, 4)));
            using var _ = host;
            host.Step(5);
            // The positions are copied into an array before the using declaration disposes the
            // host on return.
            return emitter.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        // Compares the shared generator's next number after a burst of 50 and after none. If the
        // emitter drew from that generator, the two results would drift apart; the wide range
        // makes a chance match unlikely.
        int NextSharedDraw(bool withEmitter)
        {
            var (host, emitter) = Setup(e => e.Bursts.Add(new ParticleBurst(0f, withEmitter ? 50 : 0)));
            using var _ = host;
            host.Step(5);
            return host.Runtime.Random.Range(0, 1_000_000);
        }

        Assert.Equal(NextSharedDraw(false), NextSharedDraw(true));
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void World_space_particles_stay_put_when_the_emitter_moves_turns_and_scales(bool worldSpace)
    {
        var (host, emitter) = Setup(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 3));
            // Without speed, a change of place comes from the emitter's transform and not from
            // flight.
            e.SpeedMin = e.SpeedMax = 0f;
            e.WorldSpace = worldSpace;
        });
        using var _ = host;
        host.Step();
        // Maps the stored position through the emitter's current transform in both modes. A
        // world-space particle therefore stays put only if its stored local position is adjusted
        // when the emitter moves.
        Vector3 WorldOfFirst() => emitter.Transform.TransformPoint(new Vector3(emitter.Particles[0].Position, 0f));
        var before = WorldOfFirst();

        emitter.Transform.Position = new Vector3(4f, -2f, 0f);
        emitter.Transform.LocalAngleZ = 40f;
        emitter.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        host.Step();

        // The emitter moves by (4, -2), about 4.47 units, so particles that follow it pass the
        // limit of 4. The false case proves that the move is large enough to notice.
        var moved = Vector3.Distance(before, WorldOfFirst());
        Assert.True(worldSpace ? moved < 1e-3f : moved > 4f, $"moved {moved}");
    }

    [Fact]
    public void An_emitter_asked_to_clean_up_destroys_its_object_when_the_last_particle_dies()
    {
        var (host, emitter) = Setup(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 2));
            e.LifetimeMin = e.LifetimeMax = 0.2f;
            e.Duration = 0.1f;
            e.DestroyWhenDone = true;
        });
        using var _ = host;

        // 20 frames are 0.33 s, past both the 0.1 s duration and the 0.2 s lifetime.
        host.Step(20);

        Assert.False(EngineObject.Exists(emitter.GameObject));
    }
}
