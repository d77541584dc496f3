/*
 * Decodes a PNG file into a flat array of channel bytes that tests can query by pixel. Read walks
 * the file's chunks, takes size and channel count from the header, gathers the compressed pieces,
 * inflates them and hands the result to Unfilter, which undoes the row filters with Paeth's help.
 * Only then is the private constructor called, so an instance holds complete, unfiltered pixels.
 * Input it does not support ends in an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Archipel.Desktop.Tests;

/// <summary>
/// Just enough of a PNG decoder to look at the game's screenshots: 8-bit RGB or RGBA,
/// not interlaced. Anything else is refused rather than misread.
/// </summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Rows from top to bottom without filter bytes, `channels` bytes per pixel.
    /// </summary>
    private readonly byte[] pixels;
    private readonly int channels;

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        this.channels = channels;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y) as 0xRRGGBBAA.</summary>
    public uint this[int x, int y]
    {
        get
        {
            // In a 10 pixel wide RGBA image, (3, 2) starts at ((2 * 10) + 3) * 4 = 92. Callers
            // keep x below Width, as a larger x would address the following row.
            var i = ((y * Width) + x) * channels;
            var alpha = channels == 4 ? pixels[i + 3] : (byte)255;
            return ((uint)pixels[i] << 24) | ((uint)pixels[i + 1] << 16) | ((uint)pixels[i + 2] << 8) | alpha;
        }
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < Signature.Length || !data.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var at = Signature.Length;
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, which is
        // stepped over: hence 12 bytes beyond the body.
        while (at + 8 <= data.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            // A length of 2^31 or more comes out of the cast negative.
            if (length < 0 || at + 12 + length > data.Length)
            {
                throw new InvalidDataException($"Chunk {type} runs past the end of the file.");
            }

            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0)
                {
                    throw new InvalidDataException("Only 8-bit, non-interlaced images are read.");
                }

                channels = body[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"Colour type {body[9]} is not read."),
                };
            }
            else if (type == "IDAT")
            {
                // The IDAT bodies are slices of one zlib stream, so they are joined before
                // inflating.
                compressed.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }

            at += 12 + length;
        }

        // Channels still at 0 means that no IHDR chunk was met.
        if (channels == 0 || width <= 0 || height <= 0)
        {
            throw new InvalidDataException("The PNG has no usable header.");
        }

        // Writing left the position at the end, where the inflater would find nothing.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new PngImage(width, height, channels, Unfilter(raw.ToArray(), width, height, channels));
    }

    /// <summary>The number of different colours, counting no further than <paramref name="limit"/>.</summary>
    public int CountColours(int limit)
    {
        var seen = new HashSet<uint>();
        // Both loops stop at the limit, so a result equal to it means "at least that many".
        for (var y = 0; y < Height && seen.Count < limit; y++)
        {
            for (var x = 0; x < Width && seen.Count < limit; x++)
            {
                seen.Add(this[x, y]);
            }
        }

        return seen.Count;
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        // A raw row has one filter byte before its pixels: a 2 x 2 RGB image has a stride of 6, 14
        // raw bytes and 12 in the result.
        var stride = width * channels;
        if (raw.Length < (stride + 1) * height)
        {
            throw new InvalidDataException("The image data is shorter than its header says.");
        }

        var result = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var source = (y * (stride + 1)) + 1;
            var row = y * stride;
            for (var i = 0; i < stride; i++)
            {
                // Predictors use bytes already restored in `result`, not raw ones, so rows and
                // bytes must be handled in order. Neighbours outside the image count as 0.
                int left = i >= channels ? result[row + i - channels] : 0;
                int up = y > 0 ? result[row - stride + i] : 0;
                int upLeft = y > 0 && i >= channels ? result[row - stride + i - channels] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown row filter {filter}."),
                };
                // The sum wraps modulo 256, as the format requires: 200 + 100 gives 44.
                result[row + i] = (byte)(raw[source + i] + predictor);
            }
        }

        return result;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c; ties go to a, then b. For 10, 20 and 15 the
        // estimate is 15, so c wins.
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
