namespace Archipel.Archipelago;

/// <summary>The statistics the game reports to the platform's achievements service.</summary>
public enum EnumStat
{
    none = 0,
    population_satisfied_vantlers,
    population_satisfied_colonists,
    population_satisfied_townsmen,
    population_satisfied_merchants,
    population_satisfied_solarchs,
    discovery_with_cartography,
    island_count,
    construction_build,
    construction_build_forest,
    construction_build_sheep_farm,
    construction_storage,
    tap_tree,
    route_add_ships,

    // Named for the service's coin achievement; the game does not report it.
    storage_coins,
}
