using Archipel.Foundation;
using Archipel.World;

namespace Archipel.Archipelago;

/// <summary>
/// The player's archipelago: the islands in display order and the active island, the one shown
/// and played. For now it only holds them; the starting island, staged loading, names, selling
/// and island slots come with the island life cycle.
/// </summary>
public sealed class IslandManager : Singleton<IslandManager>
{
    /// <summary>The player's islands in display order.</summary>
    public List<Island> Islands { get; } = [];

    /// <summary>The island being shown; none while a game is being loaded.</summary>
    public Island? ActiveIsland { get; set; }
}
