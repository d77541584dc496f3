namespace Archipel.Economy;

/// <summary>One authored buffer line of a building: which resource, how much room, and what it starts with.</summary>
public sealed record ResourceStorageItemData(EnumResource Resource, int Cap = 0, int Balance = 0);
