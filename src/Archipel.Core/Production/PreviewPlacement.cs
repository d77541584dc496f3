using Archipel.Foundation;
using Archipel.World;

namespace Archipel.Production;

/// <summary>The ghost image of the building being placed, shown on one selected field.</summary>
public readonly record struct PreviewPlacement(GridField Field, WorldPoint Position, string Sprite);
