using Archipel.Archipelago;
using Archipel.Content;
using Archipel.Platform;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Economy;

/// <summary>
/// Raises the caps of its island's storage (or of the global storage) while the building stands.
/// The perk that doubles storage is read once, at placement, and exactly the raise that happened
/// is taken back at removal, so buying the perk in between cannot shrink the storage below its
/// base.
/// </summary>
[ContentComponent]
public sealed class StorageExtension : GameComponent, IValidatedContent
{
    private List<ResourceItem> appliedChanges = [];
    private ResourceStorage? appliedTo;

    /// <summary>Raise the global storage instead of the island's.</summary>
    public bool GlobalStorage { get; set; }

    /// <summary>Cap raise per resource; a None line raises every item of the target storage.</summary>
    public IReadOnlyList<ResourceItem> Space { get; set; } = [];

    /// <summary>The storage whose caps this extension raises; none before placement for an island extension.</summary>
    public ResourceStorage? TargetStorage => GlobalStorage ? GlobalResourceManager.GlobalStorage : Island?.Storage;

    /// <summary>The cap changes in force, as the storage reported them.</summary>
    public IReadOnlyList<ResourceItem> AppliedChanges => appliedChanges;

    public override void ReadyInGrid(GridField field)
    {
        base.ReadyInGrid(field);
        if (TargetStorage is not { } target)
        {
            return;
        }

        // Placed twice without leaving: the first raise stays the only one.
        if (appliedTo is not null)
        {
            return;
        }

        var factor = AscensionManager.Has(EnumAscensionPerk.BiggerIslandStorage) ? 2 : 1;
        foreach (var (resource, amount) in Space)
        {
            if (resource != EnumResource.None && !target.HasResource(resource))
            {
                Log.Error("Storage extension of " + (GameEntityData?.Identifier ?? "?") + " names " + ResourceMethods.Name(resource) + ", which its storage does not hold!");
                continue;
            }

            appliedChanges.AddRange(target.ChangeCap(resource, (int)Math.Clamp((long)amount * factor, int.MinValue, int.MaxValue)));
        }

        appliedTo = target;
    }

    public override void RemoveFromGrid(GridField? field)
    {
        if (appliedTo is { } target && Scene.Current is not { IsQuitting: true })
        {
            target.RevertCapChange(appliedChanges);
        }

        appliedChanges = [];
        appliedTo = null;
        base.RemoveFromGrid(field);
    }

    public void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        for (var i = 0; i < Space.Count; i++)
        {
            var resource = Space[i].Resource;
            if (resource == EnumResource.None)
            {
                continue;
            }

            if (GlobalStorage != ResourceMethods.IsGlobal(resource) || ResourceMethods.IsUnitProxy(resource))
            {
                validation.Error(
                    nameof(Space) + "[" + i + "].Resource",
                    ResourceMethods.Name(resource) + (GlobalStorage ? " is not kept in the global storage" : " is not kept in island storage"));
            }
        }
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        appliedChanges = [];
        appliedTo = null;
    }
}
