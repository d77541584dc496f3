namespace Archipel.Production;

/// <summary>Why a construction request changed nothing; <see cref="None"/> when it went ahead.</summary>
public enum EnumConstructionRefusal
{
    None = 0,

    /// <summary>The request needs construction mode, which is off.</summary>
    NotConstructing = 1,

    /// <summary>There is no building, or the building is not one the player may place.</summary>
    NotBuildable = 2,

    /// <summary>The building's tier has not yet reached the population that unlocks it.</summary>
    NotUnlocked = 3,

    /// <summary>The active island lacks the fertility the building needs.</summary>
    FertilityMissing = 4,

    /// <summary>The active island lacks the deposit the building needs.</summary>
    DepositMissing = 5,

    /// <summary>The island already holds as many of the building's group as it may.</summary>
    LimitReached = 6,

    /// <summary>No island is active, so there is nowhere to build.</summary>
    NoActiveIsland = 7,

    /// <summary>No field is selected.</summary>
    NothingSelected = 8,

    /// <summary>None of the selected fields can take the building any longer.</summary>
    NoValidField = 9,

    /// <summary>The building's cost could not be paid for any valid field.</summary>
    CannotPay = 10,
}
