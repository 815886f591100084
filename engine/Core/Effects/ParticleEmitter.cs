using System.Numerics;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Timing;

namespace MatchStack.Engine.Effects;

/// <summary>A number of particles emitted at once when the emitter's clock passes a time.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle, in the emitter's local space (canvas units under a canvas, else world units).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public float AngularVelocity;

    /// <summary>Part of the life spent, 0 at birth and 1 at death.</summary>
    public readonly float Progress => Lifetime <= 0f ? 1f : MathUtil.Clamp01(Age / Lifetime);
}

/// <summary>
/// A particle emitter: bursts at times and a steady rate over its duration, particles with a lifetime, a start
/// velocity in a cone, gravity, a size and a colour that change over their life, and an optional sprite. It
/// advances with game time in frame step 5 and is drawn at its place in the tree (so it sorts like any element).
/// Each emitter draws from its own generator, seeded from its creation, so effects never shift the game's dice.
/// </summary>
public sealed class ParticleEmitter : Component, IDrawableElement
{
    private Particle[] _particles = new Particle[16];
    private int _count;
    private float _clock;
    private float _rateCarry;
    private int _nextBurst;
    private bool _emitting;
    private RandomSource? _random;
    private Basis? _lastBasis;

    /// <summary>Picture of each particle; none draws a soft round dot.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Seconds one emission cycle lasts; bursts and the rate happen within it.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Start over when the duration ends, instead of stopping emission.</summary>
    public bool Loop { get; set; }

    /// <summary>Start emitting whenever the emitter becomes enabled on an active object.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Destroy the object once emission has ended and the last particle has died.</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>Particles per second of emitter time while emitting.</summary>
    public float RateOverTime { get; set; }

    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Most particles alive at once; emissions beyond it are dropped.</summary>
    public int MaxParticles { get; set; } = 256;

    /// <summary>Life of each particle in seconds, drawn between the two values.</summary>
    public float LifetimeMin { get; set; } = 0.6f;

    public float LifetimeMax { get; set; } = 0.6f;

    /// <summary>Start speed in local units per second, drawn between the two values.</summary>
    public float SpeedMin { get; set; } = 100f;

    public float SpeedMax { get; set; } = 200f;

    /// <summary>Centre of the emission cone in degrees (0 = +x, 90 = up) and its full width (360 = every way).</summary>
    public float DirectionDegrees { get; set; } = 90f;

    public float SpreadDegrees { get; set; } = 360f;

    /// <summary>Constant acceleration in local units per second squared (negative y falls).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Spin in degrees per second, drawn between -value and +value.</summary>
    public float SpinDegrees { get; set; }

    /// <summary>Size in local units at birth and at death.</summary>
    public float StartSize { get; set; } = 24f;

    public float EndSize { get; set; } = 24f;

    /// <summary>Colour at birth and at death; the default fades white out.</summary>
    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>
    /// Particles stay where they were emitted in the world when the emitter moves, turns or scales (a trail behind
    /// a flying card); otherwise they move along with it.
    /// </summary>
    public bool WorldSpace { get; set; }

    /// <summary>Advance on real time, so the effect plays on while the game is paused (time scale 0).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Fixed seed for the emitter's generator; 0 seeds it from the emitter's creation order.</summary>
    public int RandomSeed { get; set; }

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int ParticleCount => _count;

    /// <summary>Emitting, or still showing particles from the last emission.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public bool IsEmitting => _emitting;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float EmitterTime => _clock;

    /// <summary>Starts an emission cycle from its beginning; live particles stay.</summary>
    public void Play()
    {
        _emitting = true;
        _clock = 0f;
        _rateCarry = 0f;
        _nextBurst = 0;
        SortBursts();
        EmitDueBursts();
    }

    /// <summary>Stops emitting; with clear the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, whether or not the emitter is playing.</summary>
    public void Emit(int count)
    {
        var random = _random ??= new RandomSource(RandomSeed != 0 ? RandomSeed : unchecked((int)CreationOrder * 7919 + 17));
        for (var i = 0; i < count && _count < MaxParticles; i++)
        {
            if (_count == _particles.Length)
            {
                Array.Resize(ref _particles, Math.Min(_particles.Length * 2, Math.Max(MaxParticles, 16)));
            }

            var angle = (DirectionDegrees + ((random.Value - 0.5f) * SpreadDegrees)) * MathUtil.Deg2Rad;
            var speed = random.Range(SpeedMin, SpeedMax);
            _particles[_count++] = new Particle
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Age = 0f,
                Lifetime = random.Range(LifetimeMin, LifetimeMax),
                Rotation = 0f,
                AngularVelocity = random.Range(-SpinDegrees, SpinDegrees),
            };
        }
    }

    /// <summary>The size of a particle at its age.</summary>
    public float SizeOf(in Particle p) => StartSize + ((EndSize - StartSize) * p.Progress);

    /// <summary>The colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Progress);

    /// <summary>Advances particles and emission by a game-time step.</summary>
    internal void Advance(float dt)
    {
        if (WorldSpace)
        {
            KeepInWorld();
        }

        if (dt <= 0f)
        {
            return;
        }

        // Move and age; the dead are swapped out so the array stays packed.
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }

        if (_emitting)
        {
            AdvanceEmission(dt);
        }

        if (DestroyWhenDone && !_emitting && _count == 0)
        {
            Destroy(GameObject);
        }
    }

    internal override bool HasEngineTick => true;

    internal override void EngineTick() => Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    protected override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop(clear: true);

    /// <summary>Re-expresses the particles in the emitter's new placement so that their world positions do not change.</summary>
    private void KeepInWorld()
    {
        var now = Basis.Of(Transform);
        if (_lastBasis is { } before && before != now && now.TryInvert(out var inverse))
        {
            for (var i = 0; i < _count; i++)
            {
                ref var p = ref _particles[i];
                p.Position = inverse.Local(before.World(p.Position));
                p.Velocity = inverse.LocalDirection(before.WorldDirection(p.Velocity));
            }
        }

        _lastBasis = now;
    }

    private void AdvanceEmission(float dt)
    {
        var duration = Math.Max(Duration, 1e-4f);
        var remaining = dt;
        while (remaining > 0f && _emitting)
        {
            var step = Math.Min(remaining, duration - _clock);
            _rateCarry += RateOverTime * step;
            var whole = (int)_rateCarry;
            _rateCarry -= whole;
            Emit(whole);
            _clock += step;
            remaining -= step;
            EmitDueBursts();
            if (_clock >= duration)
            {
                if (!Loop)
                {
                    _emitting = false;
                    break;
                }

                _clock = 0f;
                _nextBurst = 0;
                EmitDueBursts();
            }
        }
    }

    private void EmitDueBursts()
    {
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _clock + 1e-6f)
        {
            Emit(Bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }

    /// <summary>The emitter's local plane as seen in the world: where its origin and unit axes land (2D affine).</summary>
    private readonly record struct Basis(Vector2 Origin, Vector2 X, Vector2 Y)
    {
        public static Basis Of(Transform t)
        {
            var o = t.TransformPoint(Vector3.Zero);
            var x = t.TransformPoint(Vector3.UnitX) - o;
            var y = t.TransformPoint(Vector3.UnitY) - o;
            return new Basis(new Vector2(o.X, o.Y), new Vector2(x.X, x.Y), new Vector2(y.X, y.Y));
        }

        public Vector2 World(Vector2 local) => Origin + (X * local.X) + (Y * local.Y);

        public Vector2 WorldDirection(Vector2 local) => (X * local.X) + (Y * local.Y);

        /// <summary>The inverse map, stored as a basis whose World gives local coordinates.</summary>
        public bool TryInvert(out Basis inverse)
        {
            var det = (X.X * Y.Y) - (Y.X * X.Y);
            if (MathF.Abs(det) < 1e-12f)
            {
                inverse = default;
                return false;
            }

            var ix = new Vector2(Y.Y, -X.Y) / det;
            var iy = new Vector2(-Y.X, X.X) / det;
            inverse = new Basis(-((ix * Origin.X) + (iy * Origin.Y)), ix, iy);
            return true;
        }

        public Vector2 Local(Vector2 world) => World(world);

        public Vector2 LocalDirection(Vector2 world) => WorldDirection(world);
    }

    private void SortBursts()
    {
        for (var i = 1; i < Bursts.Count; i++)
        {
            if (Bursts[i].Time < Bursts[i - 1].Time)
            {
                Bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));
                return;
            }
        }
    }
}
