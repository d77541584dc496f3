using Archipel.World;

namespace Archipel.Ui.Map;

/// <summary>The tiles drawing a deposit: on flat land, and in a mountain when it has its own art there.</summary>
public sealed record DepositTile(EnumDeposit Deposit, MapTile Tile, MapTile? MountainTile = null);
