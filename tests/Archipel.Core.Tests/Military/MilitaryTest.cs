/*
 * Prepares a small set of unit definitions on top of the economy scene, so that derived tests
 * share known prices and a known order. The constructor adds the garrison to the requested scene
 * parts, fetches the manager and registers the units; a derived class may replace them afterwards.
 */
using Archipel.Economy;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.Tests.Economy;

namespace Archipel.Tests.Military;

/// <summary>An economy with the garrison registry holding a few plain unit definitions of each side.</summary>
public abstract class MilitaryTest : EconomyTest
{
    protected MilitaryTest(ScenePart more = ScenePart.None)
        : base(ScenePart.Garrison | more)
    {
        Garrison = GarrisonManager.Require;
        // Derived tests count on these values: the order of the types, the archer's price of 20
        // coins and a bow, and the boss's health.
        Garrison.SetUnits(
        [
            Unit(EnumUnit.Militia, (EnumResource.Coin, 5)),
            Unit(EnumUnit.Archer, (EnumResource.Coin, 20), (EnumResource.Bow, 1)),
            Unit(EnumUnit.Recruit),
            Unit(EnumUnit.Cavalry),
            Unit(EnumUnit.LongbowArcher),
            Unit(EnumUnit.Knight),
            Unit(EnumUnit.CrossbowArcher),
            Unit(EnumUnit.Cuirassier),
            Unit(EnumUnit.Cannoneer),
            Unit(EnumUnit.OrcRecruit),
            new UnitData { Type = EnumUnit.OrcBoss, IsBoss = true, Health = 12500 },
        ]);
    }

    protected GarrisonManager Garrison { get; }

    /// <summary>
    /// Without cost lines the unit is free. Lines naming the same resource stay separate, which the
    /// pricing tests rely on.
    /// </summary>
    protected static UnitData Unit(EnumUnit type, params (EnumResource Resource, int Amount)[] cost) =>
        new() { Type = type, Cost = [.. cost.Select(line => new ResourceItem(line.Resource, line.Amount))] };
}
