using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Population;
using Archipel.World;

namespace Archipel.Production;

/// <summary>
/// Where a building may stand and why a construction is refused, as plain answers about the
/// island's fields and the building's definition. An instance knows the footprint of oversized
/// buildings; the answers that need no footprint are static. Nothing here changes the island.
/// </summary>
public sealed class PlacementRules
{
    /// <summary>Three fields wide and two high; the origin is the bottom middle field.</summary>
    public static readonly IReadOnlyList<GridCoordinate> DefaultOversizeFields =
    [
        new(0, 0), new(-1, 0), new(-1, 1), new(0, 1), new(1, 1), new(1, 0),
    ];

    public PlacementRules(IReadOnlyList<GridCoordinate> oversizeFields)
    {
        ArgumentNullException.ThrowIfNull(oversizeFields);
        OversizeFields = oversizeFields;
    }

    public static PlacementRules Default { get; } = new(DefaultOversizeFields);

    /// <summary>Footprint of oversized buildings, as offsets from their origin field.</summary>
    public IReadOnlyList<GridCoordinate> OversizeFields { get; }

    /// <summary>Whether <paramref name="building"/> may stand on <paramref name="targetField"/>, replacing what is there.</summary>
    public bool CanStandOn(GameEntityData? building, GridField? targetField)
    {
        if (building is null || targetField is null || !building.IsBuildable || !targetField.CanBeConstructionTarget)
        {
            return false;
        }

        if (building.IsOnlyBuildableNearWater && !HasWaterNeighbour(targetField))
        {
            return false;
        }

        if (!building.IsDepositBuilding)
        {
            if (targetField.IsBuildableLand)
            {
                return !IsOccupiedByOversizedBuilding(targetField);
            }

            if (building.NeededDeposit == EnumDeposit.None)
            {
                return false;
            }
        }

        if (building.IsBuiltOnDeposit && targetField.IsDeposit && targetField.DepositType == building.NeededDeposit)
        {
            return !IsOccupiedByOversizedBuilding(targetField);
        }

        return false;
    }

    /// <summary>Whether the whole footprint of <paramref name="building"/> fits at the field; true for a building of one field.</summary>
    public bool FootprintFits(GameEntityData? building, GridField? targetField)
    {
        if (building is null || targetField is null)
        {
            return false;
        }

        if (!building.IsOversized)
        {
            return true;
        }

        foreach (var offset in OversizeFields)
        {
            if (!CanStandOn(building, targetField.GetNeighbour(offset)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether the field lies in the footprint of an oversized building, its origin included.</summary>
    public bool IsOccupiedByOversizedBuilding(GridField? field)
    {
        if (field is null)
        {
            return false;
        }

        foreach (var offset in OversizeFields)
        {
            if (field.GetNeighbour(GridCoordinate.zero - offset) is { Object.Prefab.IsOversized: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The origin of the oversized building covering the field, else the field itself; null stays null.</summary>
    public GridField? OriginOf(GridField? field)
    {
        if (field is null)
        {
            return null;
        }

        var origin = field;
        foreach (var offset in OversizeFields)
        {
            if (field.GetNeighbour(GridCoordinate.zero - offset) is { Object.Prefab.IsOversized: true } candidate)
            {
                origin = candidate;
            }
        }

        return origin;
    }

    /// <summary>The first buildable mine of <paramref name="entities"/> that fits the deposit on <paramref name="field"/>; null when none does.</summary>
    public GameEntityData? MineFor(GridField? field, IEnumerable<GameEntityData> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        if (field is not { IsMiningDeposit: true })
        {
            return null;
        }

        foreach (var entity in entities)
        {
            if (entity.IsBuildable
                && entity.IsBuiltOnDeposit
                && entity.NeededDeposit == field.DepositType
                && CanStandOn(entity, field))
            {
                return entity;
            }
        }

        return null;
    }

    /// <summary>The selected fields the demolition of <paramref name="field"/> takes: the whole footprint of an oversized building, else the field.</summary>
    public IEnumerable<GridField> DemolishedWith(GridField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (field.Object is { Prefab.IsOversized: true })
        {
            foreach (var offset in OversizeFields)
            {
                if (field.GetNeighbour(offset) is { } part)
                {
                    yield return part;
                }
            }
        }

        yield return field;
    }

    /// <summary>
    /// Why <paramref name="building"/> cannot be placed on <paramref name="island"/> now: a locked
    /// building could never be confirmed, so it is refused before any field is chosen.
    /// </summary>
    public static EnumConstructionRefusal WhyNotPlaceable(GameEntityData? building, Island? island)
    {
        if (building is not { IsBuildable: true })
        {
            return EnumConstructionRefusal.NotBuildable;
        }

        if (island is null)
        {
            return EnumConstructionRefusal.NoActiveIsland;
        }

        return WhatStandsInTheWay(building);
    }

    /// <summary>What keeps an available building from being placed now; <see cref="EnumConstructionRefusal.None"/> when nothing does.</summary>
    public static EnumConstructionRefusal WhatStandsInTheWay(GameEntityData building)
    {
        ArgumentNullException.ThrowIfNull(building);
        return !building.IsUnlocked ? EnumConstructionRefusal.NotUnlocked
            : !building.FertilityAvailable ? EnumConstructionRefusal.FertilityMissing
            : !building.DepositAvailable ? EnumConstructionRefusal.DepositMissing
            : building.IsOnLimit ? EnumConstructionRefusal.LimitReached
            : EnumConstructionRefusal.None;
    }

    /// <summary>Why confirming <paramref name="selected"/> fields of <paramref name="building"/> would build nothing, before any field is looked at.</summary>
    public static EnumConstructionRefusal WhyNotConfirmable(bool constructing, GameEntityData? building, Island? island, int selected) =>
        !constructing || building is null ? EnumConstructionRefusal.NotConstructing
            : island is null ? EnumConstructionRefusal.NoActiveIsland
            : !building.FertilityAvailable ? EnumConstructionRefusal.FertilityMissing
            : !building.IsUnlocked ? EnumConstructionRefusal.NotUnlocked
            : building.HasLimit && building.RemainingLimit < selected ? EnumConstructionRefusal.LimitReached
            : selected == 0 ? EnumConstructionRefusal.NothingSelected
            : EnumConstructionRefusal.None;

    /// <summary>
    /// Whether the confirm button may be offered: something is selected, it can be paid
    /// <paramref name="payableTimes"/> times, the limit allows it and the first field takes the footprint.
    /// </summary>
    public bool CanConfirm(GameEntityData building, IReadOnlyList<GridField> selection, int payableTimes)
    {
        ArgumentNullException.ThrowIfNull(building);
        ArgumentNullException.ThrowIfNull(selection);
        var count = selection.Count;
        return (building.PayableCost.Count == 0 || payableTimes >= count)
            && count > 0
            && (!building.HasLimit || building.RemainingLimit >= count)
            && FootprintFits(building, selection[0]);
    }

    /// <summary>The buildable buildings of a tab, ordered by unlock tier, amount, order value and total cost, equal keys in content order.</summary>
    public static List<GameEntityData> BuildingsOfTab(IEnumerable<GameEntityData> entities, EnumPopulationTier tier)
    {
        ArgumentNullException.ThrowIfNull(entities);

        // OrderBy is stable, so equal keys keep the content order.
        return entities
            .Where(entity => entity.IsBuildable && entity.UnlockTier == tier)
            .OrderBy(entity => entity.UnlockTier)
            .ThenBy(entity => entity.UnlockAmount)
            .ThenBy(entity => entity.UnlockOrderValue)
            .ThenBy(entity => entity.TotalCostAmount)
            .ToList();
    }

    /// <summary>Whether a tier's tab can be opened: the first always, another once its tier lived somewhere or any perk is owned.</summary>
    public static bool IsTabUnlocked(EnumPopulationTier tier, int maxPopulationOfTier, int ownedPerks) =>
        tier == EnumPopulationTier.Vantler || maxPopulationOfTier > 0 || ownedPerks != 0;

    // Bits 4 to 7 of the mask are the four orthogonal neighbours.
    private static bool HasWaterNeighbour(GridField field) =>
        (field.NeighbourTypeMask([EnumTileType.Water]) & 0xF0) != 0;
}
