using Archipel.Shipping;
using Archipel.World;

namespace Archipel.Ui.Presenters;

/// <summary>One island of the fleet list and the listed ships that lie there or sail there, in the order shown.</summary>
public sealed record FleetGroup(Island Island, IReadOnlyList<Ship> Ships);
