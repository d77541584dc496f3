namespace Archipel.World;

/// <summary>One line of an island's sale value: its text, its amount and whether it counts.</summary>
public readonly record struct IslandValue(string Text, int Value, bool Applies);
