using System.Runtime.CompilerServices;

namespace MatchStack.Content.Audio;

/// <summary>Oscillator shapes. The harsh ones are softened so nothing buzzes at the default volumes.</summary>
public enum Wave
{
    Sine,
    Triangle,
    SoftSquare,
    Bell,
}

/// <summary>
/// A tiny additive synthesizer writing mono float samples: notes with attack/decay envelopes and pitch glides,
/// filtered noise, and mixing that can wrap around the end of the buffer (so a loop's tail rings into its start).
/// </summary>
/// <remarks>
/// Every sample of every sound runs through these loops while the game starts, before the runtime has had time to
/// optimise them; so they are compiled fully optimised from their first call.
/// </remarks>
public sealed class Synth
{
    public const int SampleRate = 44100;

    private const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;

    private readonly float[] _buffer;
    private uint _noise = 0x9E3779B9;

    public Synth(float seconds, bool wrap = false)
    {
        _buffer = new float[(int)(seconds * SampleRate)];
        Wrap = wrap;
    }

    /// <summary>Samples past the end are added at the start instead of being dropped.</summary>
    public bool Wrap { get; }

    public float[] Samples => _buffer;

    /// <summary>
    /// One note: starts at a time, lasts a duration (after which it fades over its release), glides from its
    /// frequency to an end frequency, with an attack and an exponential decay rate (per second, 0 = held).
    /// </summary>
    [MethodImpl(Hot)]
    public void Note(float start, float duration, float freq, Wave wave, float gain,
        float attack = 0.005f, float decay = 0f, float release = 0.05f, float endFreq = 0f, float vibrato = 0f)
    {
        var n = (int)((duration + release) * SampleRate);
        var s0 = (int)(start * SampleRate);
        var phase = 0f;
        var f1 = endFreq > 0f ? endFreq : freq;
        var decayStep = MathF.Exp(-decay / SampleRate);
        var decayEnv = 1f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var f = f1 == freq ? freq : freq * MathF.Pow(f1 / freq, Math.Min(1f, t / Math.Max(duration, 1e-4f)));
            if (vibrato > 0f)
            {
                f *= 1f + (vibrato * MathF.Sin(2f * MathF.PI * 5.5f * t));
            }

            phase += f / SampleRate;
            if (phase >= 1f)
            {
                phase -= 1f;
            }

            var env = Envelope(t, duration, attack, 0f, release) * decayEnv;
            decayEnv *= decayStep;
            Add(s0 + i, Osc(wave, phase) * env * gain);
        }
    }

    /// <summary>Noise through a one-pole low-pass (cutoff glides), optionally high-passed for hiss.</summary>
    [MethodImpl(Hot)]
    public void Noise(float start, float duration, float gain, float cutoff, float endCutoff = 0f,
        float attack = 0.002f, float decay = 0f, float release = 0.03f, bool highPass = false)
    {
        var n = (int)((duration + release) * SampleRate);
        var s0 = (int)(start * SampleRate);
        var low = 0f;
        var c1 = endCutoff > 0f ? endCutoff : cutoff;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var fc = cutoff + ((c1 - cutoff) * Math.Min(1f, t / Math.Max(duration, 1e-4f)));
            var a = 1f - MathF.Exp(-2f * MathF.PI * fc / SampleRate);
            var white = NextNoise();
            low += a * (white - low);
            var v = highPass ? white - low : low;
            Add(s0 + i, v * Envelope(t, duration, attack, decay, release) * gain);
        }
    }

    /// <summary>Scales the buffer so its loudest sample has the given magnitude.</summary>
    public float[] Normalized(float peak = 0.8f) => Normalize(_buffer, peak);

    /// <summary>Scales samples in place so the loudest has the given magnitude; returns them.</summary>
    [MethodImpl(Hot)]
    public static float[] Normalize(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var v in samples)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= k;
            }
        }

        return samples;
    }

    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    [MethodImpl(Hot)]
    private static float Envelope(float t, float duration, float attack, float decay, float release)
    {
        var env = attack > 0f && t < attack ? t / attack : 1f;
        if (decay > 0f)
        {
            env *= MathF.Exp(-decay * t);
        }

        if (t > duration)
        {
            env *= release > 0f ? Math.Max(0f, 1f - ((t - duration) / release)) : 0f;
        }

        return env;
    }

    [MethodImpl(Hot)]
    private static float Osc(Wave wave, float p)
    {
        // The triangle needs no sine; the others share the fundamental's.
        return wave switch
        {
            Wave.Triangle => (4f * MathF.Abs(p - 0.5f)) - 1f,
            Wave.SoftSquare => MathF.Tanh(3f * MathF.Sin(2f * MathF.PI * p)) * 0.8f,
            Wave.Bell => (MathF.Sin(2f * MathF.PI * p) * 0.7f) + (MathF.Sin(4f * MathF.PI * p) * 0.2f) + (MathF.Sin(6.01f * MathF.PI * p) * 0.1f),
            _ => MathF.Sin(2f * MathF.PI * p),
        };
    }

    [MethodImpl(Hot)]
    private void Add(int index, float value)
    {
        if (index >= _buffer.Length)
        {
            if (!Wrap)
            {
                return;
            }

            index %= _buffer.Length;
        }

        _buffer[index] += value;
    }

    [MethodImpl(Hot)]
    private float NextNoise()
    {
        // xorshift: deterministic noise, so every run sounds the same.
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return ((_noise & 0xFFFFFF) / (float)0x7FFFFF) - 1f;
    }
}
