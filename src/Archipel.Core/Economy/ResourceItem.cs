namespace Archipel.Economy;

/// <summary>A (resource, amount) pair: the element of every cost, input, output and transfer list.</summary>
public readonly record struct ResourceItem(EnumResource Resource, int Amount);
