using Archipel.Military;

namespace Archipel.Autoplay;

/// <summary>One battle the autoplayer fought to its end, as the result dialog showed it.</summary>
/// <param name="Started">When the attack began.</param>
/// <param name="Resolved">When the result was taken in.</param>
/// <param name="SectorID">The sector the camp guarded.</param>
/// <param name="Attackers">Units sent, by type.</param>
/// <param name="Defenders">The camp's units, by type.</param>
/// <param name="Won">The camp fell and its sector was conquered.</param>
/// <param name="UnitsLost">Attackers who did not come home.</param>
public sealed record BattleRecord(
    Milestone Started,
    Milestone Resolved,
    int? SectorID,
    IReadOnlyList<UnitAmount> Attackers,
    IReadOnlyList<UnitAmount> Defenders,
    bool Won,
    int UnitsLost);
