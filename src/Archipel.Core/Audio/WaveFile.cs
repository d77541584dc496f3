/*
 * Builds the whole file in one array: a 44-byte header at fixed offsets, then each float sample
 * scaled to a little-endian 16-bit integer.
 */
using System.Buffers.Binary;

namespace Archipel.Audio;

/// <summary>Writes a clip as a 16-bit mono PCM WAV file image, the form sound devices load from memory.</summary>
public static class WaveFile
{
    private const int HEADER_BYTES = 44;

    public static byte[] Encode(SynthesizedClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var samples = clip.Samples;
        var dataBytes = samples.Length * 2;
        var bytes = new byte[HEADER_BYTES + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8 leading bytes: 100 samples give 200 data bytes and
        // 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HEADER_BYTES - 8 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second: one channel of 2-byte samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            // Without the clamp, a sample beyond full scale would not fit a short; -1 becomes
            // -32767, so -32768 is never written.
            var value = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(HEADER_BYTES + (i * 2))..], (short)MathF.Round(value * short.MaxValue));
        }

        return bytes;
    }
}
