using Archipel.Economy;
using Archipel.World;

namespace Archipel.Production;

/// <summary>
/// What a confirmed construction or demolition does to the island: the payment field by field,
/// the refund of what is replaced or removed, the clearing. The construction mode decides when,
/// and adds the sound and the save.
/// </summary>
public static class ConstructionWork
{
    /// <summary>
    /// Builds <paramref name="building"/> on every field of <paramref name="selection"/> that is still
    /// valid and can be paid, paying field by field, so when the money runs out the fields before are
    /// built and the rest stay as they were. <paramref name="refund"/> gives back what is replaced.
    /// </summary>
    public static BuildReport Build(Island island, GameEntityData building, IReadOnlyList<GridField> selection, PlacementRules rules, bool refund)
    {
        ArgumentNullException.ThrowIfNull(island);
        ArgumentNullException.ThrowIfNull(building);
        ArgumentNullException.ThrowIfNull(selection);
        ArgumentNullException.ThrowIfNull(rules);
        var cost = building.PayableCost;
        var built = new List<GameEntity>();
        var invalid = 0;
        var unpaid = 0;
        foreach (var target in selection.ToList())
        {
            if (!rules.CanStandOn(building, target) || !rules.FootprintFits(building, target))
            {
                invalid++;
                continue;
            }

            if (!GlobalResourceManager.TryPay(cost))
            {
                unpaid++;
                continue;
            }

            if (building.IsOversized)
            {
                foreach (var offset in rules.OversizeFields)
                {
                    if (target.GetNeighbour(offset) is { } part)
                    {
                        Refund(part, refund);
                        part.Clear();
                    }
                }
            }

            Refund(target, refund);
            if (island.Build(target, building) is { } entity)
            {
                built.Add(entity);
            }
        }

        var reason = built.Count > 0 ? EnumConstructionRefusal.None
            : unpaid > 0 ? EnumConstructionRefusal.CannotPay
            : EnumConstructionRefusal.NoValidField;
        return new BuildReport(reason, built, invalid, unpaid);
    }

    /// <summary>Clears the fields in order; how many held a building, and whether any could be demolished.</summary>
    public static (bool Demolished, int Buildings) Demolish(IEnumerable<GridField?> fields, bool refund)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var buildings = 0;
        var demolished = false;
        foreach (var field in fields)
        {
            if (field is null)
            {
                continue;
            }

            if (field.HasBuilding)
            {
                buildings++;
            }

            demolished |= Clear(field, refund);
        }

        return (demolished, buildings);
    }

    /// <summary>Refunds and clears one field; an empty buildable field counts as cleared, a locked or unbuildable one does not.</summary>
    public static bool Clear(GridField? field, bool refund)
    {
        if (field is not { CanBeConstructionTarget: true })
        {
            return false;
        }

        Refund(field, refund);
        field.Clear();
        return true;
    }

    /// <summary>Gives back the full cost of what stands on the field, when <paramref name="refund"/> says the player is owed it.</summary>
    public static void Refund(GridField? field, bool refund)
    {
        if (refund && field?.Object is { } entity)
        {
            GlobalResourceManager.Transact(entity.Prefab.PayableCost);
        }
    }
}
