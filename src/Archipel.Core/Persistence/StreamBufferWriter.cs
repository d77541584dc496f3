using System.Buffers;

namespace Archipel.Persistence;

/// <summary>
/// A buffer for a JSON writer that passes what it holds on to a stream whenever more is asked for
/// than fits, on one array rented from the shared pool: a save goes to its file in pieces, and a
/// writer on the stream itself grew a new buffer of an island's size at every save.
/// </summary>
internal sealed class StreamBufferWriter(Stream stream) : IBufferWriter<byte>, IDisposable
{
    private const int FirstSize = 64 * 1024;

    private byte[] buffer = ArrayPool<byte>.Shared.Rent(FirstSize);
    private int written;

    public void Advance(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, buffer.Length - written);
        written += count;
    }

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        // Making room may write out what is held, so the start is taken after it.
        var room = Room(sizeHint);
        return buffer.AsMemory(written, room);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        var room = Room(sizeHint);
        return buffer.AsSpan(written, room);
    }

    /// <summary>Writes what is held to the stream.</summary>
    public void Drain()
    {
        ObjectDisposedException.ThrowIf(buffer.Length == 0, this);
        stream.Write(buffer, 0, written);
        written = 0;
    }

    // Hands the array back without writing what it holds: a write that failed stops here.
    public void Dispose()
    {
        if (buffer.Length > 0)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = [];
            written = 0;
        }
    }

    private int Room(int sizeHint)
    {
        var needed = Math.Max(sizeHint, 1);
        if (buffer.Length - written < needed)
        {
            Drain();
            if (buffer.Length < needed)
            {
                ArrayPool<byte>.Shared.Return(buffer);
                buffer = ArrayPool<byte>.Shared.Rent(needed);
            }
        }

        return buffer.Length - written;
    }
}
