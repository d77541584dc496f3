using Archipel.Archipelago;
using Archipel.Content;
using Archipel.Military;
using Archipel.Platform;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Production;

/// <summary>
/// Raises every unit cap of its island's garrison while the building stands. The perk that doubles
/// the space is read at placement, and exactly the raise that happened is taken back at removal,
/// so buying the perk in between cannot shrink the garrison below its base.
/// </summary>
[ContentComponent]
public sealed class GarrisonExtension : GameComponent, IValidatedContent
{
    private IReadOnlyList<UnitAmount> appliedChanges = [];
    private UnitStorage? appliedTo;

    /// <summary>Units of room added to every type.</summary>
    public int Space { get; set; }

    /// <summary>The room this building gives with the perks owned now.</summary>
    public int FinalSpace => AscensionManager.Has(EnumAscensionPerk.BiggerGarrison) ? (int)Math.Min((long)Space * 2, int.MaxValue) : Space;

    /// <summary>The cap changes in force, as the garrison reported them.</summary>
    public IReadOnlyList<UnitAmount> AppliedChanges => appliedChanges;

    public override void ReadyInGrid(GridField field)
    {
        base.ReadyInGrid(field);

        // Placed twice without leaving: the first raise stays the only one.
        if (appliedTo is null && Island?.Units is { } units)
        {
            appliedChanges = units.ChangeCap(EnumUnit.None, FinalSpace);
            appliedTo = units;
        }
    }

    public override void RemoveFromGrid(GridField? field)
    {
        // When the game quits the island goes as a whole; nobody reads its caps again.
        if (appliedTo is { } units && Scene.Current is not { IsQuitting: true })
        {
            units.RevertCapChange(appliedChanges);
        }

        appliedChanges = [];
        appliedTo = null;
        base.RemoveFromGrid(field);
    }

    public void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        if (Space < 1)
        {
            validation.Error(nameof(Space), "must be at least 1");
        }
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        appliedChanges = [];
        appliedTo = null;
    }
}
