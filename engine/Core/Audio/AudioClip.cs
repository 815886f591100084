namespace MatchStack.Engine.Audio;

/// <summary>A sound: mono float samples in -1..1 at a sample rate, with a name.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Nominal length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
