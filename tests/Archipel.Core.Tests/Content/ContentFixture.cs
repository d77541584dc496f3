/*
 * Provides small data types on which content loading can be tried without the real game
 * definitions. Buildings hold a list of components of different derived types, houses and units
 * refer to buildings, and units also carry traits and check themselves through Validate.
 * Properties left out of a content file keep the defaults given here, so changing a default
 * changes what such a file loads as.
 */
using Archipel.Content;

namespace Archipel.Tests.Content;

// A miniature of the game's definitions: a building with costs and a polymorphic component list,
// a unit keyed by an enumeration that refers to a building, and the value types they use.

internal enum TestResource
{
    None,
    Wood,
    Plank,
    Stone,
}

internal enum TestDeposit
{
    None,
    Iron,
}

internal enum TestUnitType
{
    /// <summary>
    /// The numbers have gaps, so the position of a name in the list cannot serve as its value:
    /// Archer is third but has the value 20.
    /// </summary>
    None = 0,
    Militia = 1,
    Archer = 20,
    OrcRecruit = 100,
}

internal readonly record struct TestResourceItem(TestResource Resource, int Amount);

/// <summary>Shaped like the game's fraction: a struct built through its constructor, denominator optional.</summary>
internal readonly struct TestFraction(long numerator, long denominator = 1)
{
    public long Numerator { get; } = numerator;

    /// <summary>
    /// The 1 comes from the constructor. A default value of the struct skips it and has 0 here.
    /// </summary>
    public long Denominator { get; } = denominator;
}

internal sealed class TestBuildingData
{
    /// <summary>
    /// Required, so a building cannot be created in code without naming it.
    /// </summary>
    public required string Identifier { get; init; }

    public bool IsBuildable { get; init; } = true;

    public TestDeposit NeededDeposit { get; init; }

    public int LimitPerIsland { get; init; }

    public IReadOnlyList<TestResourceItem> Cost { get; init; } = [];

    public IReadOnlyList<TestComponentData> Components { get; init; } = [];
}

/// <summary>
/// Abstract, so an entry in a component list must be one of the derived types, and the content has
/// to say which.
/// </summary>
internal abstract class TestComponentData
{
    public float Cooldown { get; init; } = 1f;
}

internal sealed class TestHarvesterData : TestComponentData
{
    public int Range { get; init; } = 3;

    public TestResourceItem[] Outputs { get; init; } = [];
}

internal sealed class TestFactoryData : TestComponentData
{
    /// <summary>
    /// Empty instead of null, so a factory without inputs can be enumerated.
    /// </summary>
    public IReadOnlyDictionary<TestResource, int> Inputs { get; init; } = new Dictionary<TestResource, int>();

    public TestResourceItem Output { get; init; }
}

internal sealed class TestHouseData : TestComponentData
{
    /// <summary>
    /// Refers to another building, or is null where there is no upgrade.
    /// </summary>
    public TestBuildingData? UpgradesTo { get; init; }

    public TestFraction Consumption { get; init; }

    public long PopulationCap { get; init; }
}

internal sealed class TestUnitData : IValidatedContent
{
    public required TestUnitType Type { get; init; }

    public TestBuildingData? UnlockBuilding { get; init; }

    public int Health { get; init; } = 40;

    public double Accuracy { get; init; } = 0.8;

    public bool NormalStrike { get; init; } = true;

    public string? Label { get; init; }

    public IReadOnlyList<TestResourceItem> Cost { get; init; } = [];

    public int CampCost { get; init; } = 1;

    public IReadOnlyList<TestTraitData> Traits { get; init; } = [];

    public void Validate(ContentValidation validation)
    {
        // A cost of 1 passes; 0 and negative values are reported under the property name.
        if (CampCost < 1)
        {
            validation.Error(nameof(CampCost), "must be at least 1");
        }
    }
}

/// <summary>
/// Has no tie to TestComponentData, so a trait does not fit into the component list of a building.
/// </summary>
internal abstract class TestTraitData
{
}

internal sealed class TestReachTrait : TestTraitData
{
    public int Reach { get; init; } = 1;
}
