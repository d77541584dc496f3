using Archipel.Foundation;

namespace Archipel.Ui.MapEntities;

/// <summary>
/// A ship as the map shows it: where it floats (world units), which way it heads (a unit vector),
/// whether it is under way, how large it is drawn (in fields) and a number that keeps its bobbing
/// apart from its neighbours'.
/// </summary>
public readonly record struct ShipOnMap(WorldPoint At, float HeadingX, float HeadingY, bool IsSailing, float Size, int Phase, int Masts);
