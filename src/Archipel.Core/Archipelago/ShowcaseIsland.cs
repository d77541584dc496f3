using Archipel.Foundation;
using Archipel.Platform;
using Archipel.World;

namespace Archipel.Archipelago;

/// <summary>
/// A large island for looking at and measuring the map: N x N fields, as many mountains as the
/// size allows and every kind of deposit. The window discovers one on request once the game runs.
/// </summary>
public static class ShowcaseIsland
{
    public const int MIN_SIZE = 12;

    public const int MAX_SIZE = 50;

    /// <summary>Whether a showcase island can have that edge: an even number of fields from 12 to 50.</summary>
    public static bool IsValidSize(int size) => size is >= MIN_SIZE and <= MAX_SIZE && size % 2 == 0;

    /// <summary>The generation settings of an island of <paramref name="size"/> x <paramref name="size"/> fields.</summary>
    public static MapGeneratorSettings Settings(int size)
    {
        if (!IsValidSize(size))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, $"A showcase island is an even number of fields from {MIN_SIZE} to {MAX_SIZE} across.");
        }

        var settings = new MapGeneratorSettings
        {
            MapSize = new GridCoordinate(size, size),
            MountainCount = Math.Max(1, (size / 2) - 5),
            MountainSize = Math.Max(1, (size / 2) - 5),
            DepositTypeCount = 8,
            DepositExtraCount = size / 4,
            FertilityTypeCount = 2,
        };
        settings.DepositPool.Clear();
        foreach (var deposit in Enum.GetValues<EnumDeposit>().Where(deposit => deposit != EnumDeposit.None))
        {
            settings.DepositPool.Add(deposit);
        }

        return settings;
    }

    /// <summary>Generates a showcase island and makes it the one the player sees.</summary>
    public static Island Discover(IslandManager islands, int size)
    {
        var island = islands.GenerateIsland(Settings(size), setActive: true);
        Log.Info("Showing a new island of " + size + " x " + size + " fields: " + island.Name + ".");
        return island;
    }
}
