namespace Archipel.Archipelago;

/// <summary>
/// What generation asks of the enemy camp it places in a locked sector. The camp component
/// implements it; generation finds it among the components of the placed camp.
/// </summary>
public interface IGeneratedCamp
{
    /// <summary>The sector the camp guards.</summary>
    int? GuardedSectorID { get; set; }

    /// <summary>Fills the camp with units worth <paramref name="totalCount"/>, drawing from the shared generator.</summary>
    void GenerateUnits(int islandSize, int totalCount);

    /// <summary>Adds the boss that fits an island of <paramref name="islandSize"/>.</summary>
    void AddBoss(int islandSize);
}
