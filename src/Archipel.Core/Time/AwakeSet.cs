namespace Archipel.Time;

/// <summary>
/// Which timed components of a scene have an execution pending, one bit each. A wake-up of such a
/// component changes nothing, so the storage listeners that only wake pass it by, reading a bit
/// from this small, often-read array instead of visiting the component itself.
/// </summary>
internal sealed class AwakeSet
{
    private ulong[] bits = new ulong[64];
    private int count;

    /// <summary>A new member, with its state; its number never changes.</summary>
    public int Add(bool awake)
    {
        var id = count++;
        if ((id >> 6) >= bits.Length)
        {
            Array.Resize(ref bits, bits.Length * 2);
        }

        Set(id, awake);
        return id;
    }

    public void Set(int id, bool awake)
    {
        ref var word = ref bits[id >> 6];
        var bit = 1UL << (id & 63);
        word = awake ? word | bit : word & ~bit;
    }

    public bool IsAwake(int id) => (bits[id >> 6] & (1UL << (id & 63))) != 0;
}
