using Archipel.Economy;
using Archipel.Foundation;
using Archipel.World;

namespace Archipel.Archipelago;

// Islands leaving the list, and the list's order.
public sealed partial class IslandManager
{
    /// <summary>Width from which a conquered island handed over earns its own achievement.</summary>
    public const int HANDOVER_SIZE_MAX = 50;

    /// <summary>
    /// Sells <paramref name="island"/> for its coins (and, conquered, its Solarch points); false and
    /// nothing paid when it is none, not in the list (sold already: a second tap) or not sellable.
    /// The island leaves before anything is paid, so whatever hears of it cannot sell it twice.
    /// </summary>
    public bool SellIsland(Island? island)
    {
        if (island is null || !Contains(island) || !island.IsSellable)
        {
            return false;
        }

        var coins = island.TotalSellValue;
        var conquered = island.IsConquered;
        var points = conquered ? island.TotalSolarchValue : 0;
        var width = island.MapSize.x;
        RemoveIsland(island);

        var storage = GlobalResourceManager.GlobalStorage;
        storage.Transact(EnumResource.Coin, coins);
        if (conquered)
        {
            storage.Transact(EnumResource.SolarchPoint, points);
            Achievements.AwardAchievement(EnumAchievement.island_handover_first);
            if (width >= HANDOVER_SIZE_MAX)
            {
                Achievements.AwardAchievement(EnumAchievement.island_handover_size_max);
            }
        }
        else
        {
            Achievements.AwardAchievement(EnumAchievement.island_handover_for_money);
        }

        PlayerActionRequested?.Invoke();
        return true;
    }

    /// <summary>Raised after the player changed the archipelago (a sale), so the game is saved.</summary>
    public event Action? PlayerActionRequested;

    /// <summary>Gives up <paramref name="island"/> while its ship is still on the way; a discovered island, or one not in the list, stays.</summary>
    public bool AbortDiscovery(Island? island)
    {
        if (island is null || !Contains(island) || island.IsDiscovered)
        {
            return false;
        }

        return RemoveIsland(island);
    }

    /// <summary>
    /// Takes <paramref name="island"/> out of the game: its buildings stop counting, the first island
    /// is shown if it was the shown one, <see cref="OnPostDeleteIsland"/> is raised (the battles, the
    /// fleet and the search let go of it and withdraw its notices) and the island is destroyed.
    /// False, and nothing done, for an island not in the list.
    /// </summary>
    public bool RemoveIsland(Island? island)
    {
        if (island is null || !Contains(island))
        {
            return false;
        }

        island.LeaveArchipelago();
        Islands.Remove(island);
        if (ReferenceEquals(ActiveIsland, island))
        {
            island.Storage.OnStorageChanged -= RelayStorageChanged;
            if (Islands.Count > 0)
            {
                SetIslandActive(Islands[0]);
            }
            else
            {
                ActiveIsland = null;
            }
        }

        OnPostDeleteIsland?.Invoke(island);
        island.Clear();
        island.Root.Destroy();
        return true;
    }

    /// <summary>Exchanges two places of the list; places outside it change nothing.</summary>
    public void SwapIslands(int index1, int index2)
    {
        if (index1 < 0 || index2 < 0 || index1 >= Islands.Count || index2 >= Islands.Count || index1 == index2)
        {
            return;
        }

        (Islands[index1], Islands[index2]) = (Islands[index2], Islands[index1]);
    }
}
