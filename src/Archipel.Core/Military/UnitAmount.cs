namespace Archipel.Military;

/// <summary>A (unit type, number) pair: idle units on offer, or a cap change that was applied.</summary>
public readonly record struct UnitAmount(EnumUnit Unit, int Amount);
