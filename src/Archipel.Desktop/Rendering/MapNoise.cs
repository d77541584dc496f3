namespace Archipel.Desktop.Rendering;

/// <summary>Stable per-cell values, so the same island always looks the same.</summary>
internal static class MapNoise
{
    /// <summary>A value in 0..1 for a cell and a salt.</summary>
    public static float At(int x, int y, int salt)
    {
        unchecked
        {
            var h = (uint)((x * 73856093) ^ (y * 19349663) ^ (salt * 83492791));
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return (h & 0xFFFF) / 65535f;
        }
    }
}
