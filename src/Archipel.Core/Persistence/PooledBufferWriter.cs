using System.Buffers;

namespace Archipel.Persistence;

/// <summary>
/// A buffer of bytes for a JSON writer on arrays rented from the shared pool, handed back when it
/// is disposed. Without a stream it grows and keeps everything written: a part of a save
/// serialised beside the others costs no new large array each time. Over a stream it passes what
/// it holds on whenever more is asked for than fits, on one array: a save goes to its file in
/// pieces, where a writer on the stream itself grew a new buffer of an island's size at every save.
/// </summary>
internal sealed class PooledBufferWriter : IBufferWriter<byte>, IDisposable
{
    // A part is one island's record, hundreds of kilobytes on a large archipelago: starting at a
    // megabyte spares each part the chain of doublings up to it, which the shared pool then keeps
    // (some 15 MB more at the first save of 15 islands).
    private const int PartSize = 1024 * 1024;

    private const int StreamedSize = 64 * 1024;

    private readonly Stream? stream;
    private byte[] buffer;
    private int written;

    /// <summary>A buffer that keeps all that is written, for <see cref="WrittenSpan"/>.</summary>
    public PooledBufferWriter()
        : this(null)
    {
    }

    /// <summary>A buffer that passes what it holds on to <paramref name="stream"/>; none keeps it all.</summary>
    public PooledBufferWriter(Stream? stream)
    {
        this.stream = stream;
        buffer = ArrayPool<byte>.Shared.Rent(stream is null ? PartSize : StreamedSize);
    }

    /// <summary>What is held: everything written without a stream, what is not yet passed on with one.</summary>
    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, written);

    public void Advance(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, buffer.Length - written);
        written += count;
    }

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        // Making room may move or pass on what is held, so the start is taken after it.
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
        if (stream is null)
        {
            throw new InvalidOperationException("This buffer has no stream to pass its bytes on to.");
        }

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

    // Until at least the hint (or one byte) fits: over a stream what is held is passed on first,
    // otherwise the array grows by doubling, keeping what is written.
    private int Room(int sizeHint)
    {
        ObjectDisposedException.ThrowIf(buffer.Length == 0, this);
        var needed = Math.Max(sizeHint, 1);
        if (buffer.Length - written >= needed)
        {
            return buffer.Length - written;
        }

        if (stream is not null)
        {
            Drain();
            if (buffer.Length < needed)
            {
                ArrayPool<byte>.Shared.Return(buffer);
                buffer = ArrayPool<byte>.Shared.Rent(needed);
            }
        }
        else
        {
            var larger = ArrayPool<byte>.Shared.Rent(Math.Max(buffer.Length * 2, written + needed));
            buffer.AsSpan(0, written).CopyTo(larger);
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = larger;
        }

        return buffer.Length - written;
    }
}
