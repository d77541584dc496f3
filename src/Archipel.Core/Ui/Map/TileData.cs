using Archipel.Foundation;

namespace Archipel.Ui.Map;

/// <summary>What the renderer draws in one cell: a sprite name, its tint and its placement.</summary>
public readonly record struct TileData(string? Sprite, Colour Tint, TileTransform Transform);
