namespace Archipel.Audio;

/// <summary>A mono clip made by <see cref="SoundSynthesizer"/>: samples in [-1, 1] at <see cref="SampleRate"/>.</summary>
public sealed class SynthesizedClip(string name, int sampleRate, float[] samples)
{
    public string Name { get; } = name;

    public int SampleRate { get; } = sampleRate;

    public float[] Samples { get; } = samples;

    public float Seconds => (float)Samples.Length / SampleRate;
}
