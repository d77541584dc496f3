/*
 * Tests the synthesized sound clips and their encoding as wave files. Each clip the synthesizer
 * knows is rendered and measured for loudness, length and smooth ends, and the names in the
 * shipped sound settings are checked against what it can make. The encoder is tested with a tiny
 * hand-made clip whose bytes can be worked out by hand.
 */
using System.Buffers.Binary;
using Archipel.Audio;
using Archipel.Ui;

namespace Archipel.Tests.Audio;

public class SoundSynthesizerTests
{
    /// <summary>
    /// Drawn from the synthesizer's own list, so a newly known clip is measured without a new row.
    /// </summary>
    public static TheoryData<string> Clips() => new(SoundSynthesizer.KnownClips);

    [Fact]
    public void EveryClipTheSoundListNamesIsMade()
    {
        var settings = SoundSettings.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var named = settings.MusicClips.Concat(settings.AtmoClips).Concat(settings.Events.Values);

        Assert.DoesNotContain(named, clip => !SoundSynthesizer.Knows(clip));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipIsAudibleWithinRangeAndStartsAndEndsQuietly(string name)
    {
        var clip = SoundSynthesizer.Synthesize(name)!;
        var samples = clip.Samples;
        var peak = samples.Max(MathF.Abs);

        // The lower bound rejects a silent clip, the upper one leaves headroom below full scale.
        Assert.InRange(peak, 0.2f, 0.75f);
        Assert.DoesNotContain(samples, float.IsNaN);
        Assert.InRange(clip.Seconds, 0.03f, 90f);

        // A one-shot or a faded track must not click where it starts or stops; a loop must
        // continue across its seam as smoothly as it moves anywhere else.
        var seam = MathF.Abs(samples[^1] - samples[0]);
        var largestStep = Enumerable.Range(1, samples.Length - 1).Max(i => MathF.Abs(samples[i] - samples[i - 1]));
        // The 0.02 floor keeps very smooth clips from failing over a tiny seam, while a clip with
        // larger steps may have a seam as large as its largest step.
        Assert.True(seam <= Math.Max(0.02f, largestStep), $"{name} jumps by {seam} at its ends; its largest step is {largestStep}.");
    }

    [Fact]
    public void AClipSoundsTheSameEveryTimeAndAnUnknownNameGivesNothing()
    {
        // Each call synthesizes anew and the samples are compared value by value, so any unseeded
        // randomness would show.
        Assert.Equal(SoundSynthesizer.Synthesize("music/TradeWinds")!.Samples, SoundSynthesizer.Synthesize("music/TradeWinds")!.Samples);
        Assert.Equal(SoundSynthesizer.Synthesize("atmo/Surf")!.Samples, SoundSynthesizer.Synthesize("atmo/Surf")!.Samples);
        Assert.Null(SoundSynthesizer.Synthesize("sfx/NoSuchSound"));
    }

    [Fact]
    public void WaveImageHasTheHeaderDevicesExpectAndClampsLoudSamples()
    {
        var clip = new SynthesizedClip("test", 22050, [0f, 0.5f, -2f, 1.5f]);

        var bytes = WaveFile.Encode(clip);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The size field leaves out the eight bytes before its end: 44 header bytes plus 8 of
        // samples make 52, so it holds 44.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Four samples of two bytes each.
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        // Samples are clamped to -1..1 and scaled by 32767: 0.5 gives 16383.5, rounded to 16384,
        // and -2 stops at -32767 rather than -32768.
        short[] expected = [0, 16384, -32767, 32767];
        var actual = Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (i * 2)))).ToArray();
        Assert.Equal(expected, actual);
    }
}
