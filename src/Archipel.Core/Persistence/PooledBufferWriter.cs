using System.Buffers;

namespace Archipel.Persistence;

/// <summary>
/// A growing buffer of bytes on arrays rented from the shared pool, handed back when it is
/// disposed: a part of a save serialised beside the others costs no new large array each time.
/// </summary>
internal sealed class PooledBufferWriter : IBufferWriter<byte>, IDisposable
{
    // A part is one island's record, hundreds of kilobytes on a large archipelago: starting at a
    // megabyte spares each part the chain of doublings up to it, which the shared pool then keeps
    // (some 15 MB more at the first save of 15 islands).
    private const int FirstSize = 1024 * 1024;

    private byte[] buffer = ArrayPool<byte>.Shared.Rent(FirstSize);
    private int written;

    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, written);

    public void Advance(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, buffer.Length - written);
        written += count;
    }

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        var room = Room(sizeHint);
        return buffer.AsMemory(written, room);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        var room = Room(sizeHint);
        return buffer.AsSpan(written, room);
    }

    public void Dispose()
    {
        if (buffer.Length > 0)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = [];
            written = 0;
        }
    }

    // Grows by doubling, keeping what is written, until at least the hint (or one byte) fits; the
    // array may change, so callers take it only after this.
    private int Room(int sizeHint)
    {
        ObjectDisposedException.ThrowIf(buffer.Length == 0, this);
        var needed = Math.Max(sizeHint, 1);
        if (buffer.Length - written < needed)
        {
            var larger = ArrayPool<byte>.Shared.Rent(Math.Max(buffer.Length * 2, written + needed));
            buffer.AsSpan(0, written).CopyTo(larger);
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = larger;
        }

        return buffer.Length - written;
    }
}
