namespace MatchStack.Content.Audio;

/// <summary>
/// The background loop: eight bars of a calm major progression with a soft pad, a plucked arpeggio, a round bass
/// and a light bell melody. Notes that ring past the end wrap into the start, so the loop has no seam.
/// </summary>
public static class MusicTrack
{
    public const float Bpm = 96f;
    public const int Bars = 8;

    private static readonly int[][] Chords =
    [
        [60, 64, 67], [59, 62, 67], [57, 60, 64], [53, 57, 60],
        [60, 64, 67], [53, 57, 60], [50, 53, 57], [55, 59, 62],
    ];

    // (midi note, start beat, length in beats) over the 32 beats of the loop.
    private static readonly (int Note, float Beat, float Length)[] Melody =
    [
        (76, 0, 1.5f), (79, 1.5f, 0.5f), (81, 2, 1), (79, 3, 1),
        (74, 4, 2), (71, 6, 1), (74, 7, 1),
        (72, 8, 1.5f), (76, 9.5f, 0.5f), (79, 10, 2),
        (77, 12, 1), (76, 13, 1), (74, 14, 2),
        (76, 16, 1.5f), (79, 17.5f, 0.5f), (84, 18, 1), (81, 19, 1),
        (81, 20, 1.5f), (79, 21.5f, 0.5f), (77, 22, 2),
        (74, 24, 1), (77, 25, 1), (81, 26, 1), (79, 27, 1),
        (79, 28, 2), (74, 30, 1), (71, 31, 1),
    ];

    public static float Length => Bars * 4 * 60f / Bpm;

    /// <summary>The parts (pad, bass, arpeggio, melody) are made one by one here; see <see cref="Part"/> to make them side by side.</summary>
    public const int PartCount = 4;

    public static float[] Create() => Mix(Enumerable.Range(0, PartCount).Select(Part).ToList());

    /// <summary>One part of the loop on its own, so the parts can be made side by side and then mixed.</summary>
    public static float[] Part(int index) => PartSynth(index).Samples;

    /// <summary>Sums the parts into the loop, normalised; the first part's array becomes the loop.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static float[] Mix(IReadOnlyList<float[]> parts)
    {
        // Summed in place, in the same order as into a fresh silent buffer (0 + first + second ...), so the samples
        // are the same bit for bit, without a further loop's worth of memory.
        var samples = parts[0];
        for (var j = 0; j < samples.Length; j++)
        {
            var sum = 0f + samples[j];
            for (var p = 1; p < parts.Count; p++)
            {
                sum += parts[p][j];
            }

            samples[j] = sum;
        }

        return Synth.Normalize(samples, 0.5f);
    }

    private static Synth PartSynth(int index)
    {
        var beat = 60f / Bpm;
        var s = new Synth(Length, wrap: true);
        if (index == 3)
        {
            foreach (var (note, start, length) in Melody)
            {
                s.Note(start * beat, (length * beat) - 0.05f, Synth.Midi(note), Wave.Bell, 0.14f, attack: 0.01f, decay: 1.8f, release: 0.3f, vibrato: 0.003f);
            }

            return s;
        }

        for (var bar = 0; bar < Bars; bar++)
        {
            var t0 = bar * 4 * beat;
            var chord = Chords[bar];
            if (index == 0)
            {
                foreach (var n in chord)
                {
                    s.Note(t0, (4 * beat) - 0.1f, Synth.Midi(n), Wave.Triangle, 0.07f, attack: 0.35f, release: 0.6f);
                }
            }
            else if (index == 1)
            {
                s.Note(t0, 1.6f * beat, Synth.Midi(chord[0] - 24), Wave.Sine, 0.32f, attack: 0.01f, decay: 1.2f, release: 0.2f);
                s.Note(t0 + (2 * beat), 1.6f * beat, Synth.Midi(chord[0] - 12 - (chord[0] >= 57 ? 12 : 0)), Wave.Sine, 0.26f, attack: 0.01f, decay: 1.2f, release: 0.2f);
            }
            else
            {
                int[] pattern = [0, 1, 2, 1, 0, 1, 2, 1];
                for (var i = 0; i < 8; i++)
                {
                    var n = chord[pattern[i]] + (i is 2 or 6 ? 12 : 0);
                    s.Note(t0 + (i * beat * 0.5f), 0.05f, Synth.Midi(n), Wave.Bell, 0.09f, attack: 0.004f, decay: 6f, release: 0.35f);
                }
            }
        }

        return s;
    }
}
