/*
 * Checks the synthesized sounds on their raw samples: format, length, loudness and fade of each
 * effect, the pitch of the combo sound, and the join of the music loop. The pitch test relies on
 * Correlation, which compares a stretch of sound with itself shifted by a number of samples.
 */
using MatchStack.Content.Audio;
using MatchStack.Engine.Audio;

namespace MatchStack.Tests.Content;

/// <summary>The synthesized sounds: present, clean, the combo a clear tone and the music a seamless loop.</summary>
public sealed class AudioTests
{
    private static SoundBank Sounds => Shipped.Installed.Sounds;

    public static TheoryData<string> Slots() => new(Sounds.Effects.Select(e => e.Slot));

    [Theory]
    [MemberData(nameof(Slots))]
    public void Every_effect_is_audible_short_and_never_clips(string slot)
    {
        // Single also demands that a slot name occurs once among the effects; a duplicate throws
        // here.
        var clip = Sounds.Effects.Single(e => e.Slot == slot).Clip;

        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.1f, 2.5f);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.3f, slot + " is nearly silent");

        // No click at the end: the last few milliseconds have faded out.
        Assert.True(clip.Samples.TakeLast(40).Max(MathF.Abs) < 0.05f, slot + " ends abruptly");
    }

    [Fact]
    public void The_combo_sound_is_a_clear_tone_whose_pitch_can_rise()
    {
        var samples = Sounds.Combo.Samples;
        // MIDI note 81 is A5, 880 Hz, so one period is 44100 / 880, about 50.1 samples, and the
        // lag rounds to 50.
        var period = 44100f / Synth.Midi(81);
        var lag = (int)MathF.Round(period);
        // Skips the first 9 ms, where the sound sets in, and keeps about 91 ms.
        var window = samples.Skip(400).Take(4000).ToArray();

        Assert.True(Correlation(window, lag) > 0.8, "no clear pitch at A5");
        // Half a period later a pure tone is upside down and correlates near -1. Strong even
        // overtones would push the value up.
        Assert.True(Correlation(window, lag / 2) < 0.2, "a tone, not a buzz");
    }

    [Fact]
    public void The_fuse_lasts_just_under_a_second()
    {
        Assert.InRange(Sounds.ComboBombFuse.Length, 0.85f, 0.95f);
    }

    [Fact]
    public void The_music_loops_without_a_seam()
    {
        AudioClip music = Sounds.Music;
        var s = music.Samples;
        // The loop's jump from last sample to first is judged against the average step between
        // neighbours, so the limit scales with how lively the music is.
        var typicalStep = Enumerable.Range(1, s.Length - 1).Average(i => MathF.Abs(s[i] - s[i - 1]));

        Assert.InRange(music.Length, 8f, 40f);
        Assert.True(MathF.Abs(s[^1] - s[0]) < 6f * typicalStep, "the loop jumps at its seam");
        Assert.True(s.Take(2000).Max(MathF.Abs) > 0.005f, "the loop starts in silence, so it would gap");
    }

    /// <summary>
    /// Returns 1 when the shifted sound matches, -1 when it is inverted and about 0 when unrelated;
    /// dividing by both energies cancels loudness. The lag must be shorter than x, and x must not
    /// be silent.
    /// </summary>
    private static double Correlation(float[] x, int lag)
    {
        double num = 0, a = 0, b = 0;
        for (var i = 0; i + lag < x.Length; i++)
        {
            num += x[i] * x[i + lag];
            a += x[i] * x[i];
            b += x[i + lag] * x[i + lag];
        }

        return num / Math.Sqrt(a * b);
    }
}
