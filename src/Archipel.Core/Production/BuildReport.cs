using Archipel.World;

namespace Archipel.Production;

/// <summary>
/// What one confirmed construction did: the entities built, in selection order, and the selected
/// fields skipped because they were no longer valid or could not be paid.
/// </summary>
public sealed record BuildReport(EnumConstructionRefusal Refusal, IReadOnlyList<GameEntity> Built, int SkippedInvalid, int SkippedUnpaid)
{
    /// <summary>Something was built.</summary>
    public bool Succeeded => Built.Count > 0;

    public static BuildReport Refused(EnumConstructionRefusal refusal) => new(refusal, [], 0, 0);
}
