using Archipel.World;

namespace Archipel.Production;

/// <summary>One tinted tile of the map overlay: the field it covers, its tint and the tile image.</summary>
public readonly record struct OverlayEntry(GridField Field, EnumSelectionState State, string Tile);
