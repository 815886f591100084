/*
 * Checks the bytes WaveFile.Encode produces, from the header fields to the converted samples, and
 * that it refuses a zero sample rate.
 */
using System.Buffers.Binary;
using MatchStack.Desktop;

namespace MatchStack.Tests.Desktop;

public sealed class WaveFileTests
{
    [Fact]
    public void Samples_become_a_mono_16_bit_wave_with_clipping_and_no_clicks_from_bad_values()
    {
        var bytes = WaveFile.Encode([0f, 1f, -1f, 2f, -3f, float.NaN, 0.5f], 22050);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22))); // channels
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        // Seven samples of two bytes each make 14 bytes of data.
        Assert.Equal(14, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        // The RIFF size does not count the first eight bytes, which hold the tag and the size
        // itself.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));

        var samples = Enumerable.Range(0, 7).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (2 * i)))).ToArray();
        // Full scale is 32767 both ways, so 0.5 gives 16383.5, rounded to 16384. Values beyond 1
        // are clipped and NaN becomes silence.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32767, 0, 16384 }, samples);
    }

    [Fact]
    public void A_sample_rate_of_zero_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => WaveFile.Encode([0f], 0));
    }
}
