/*
 * Switches the "IslandStorage" node on for an entity with `IslandStorageAccess` and titles it by
 * its prefab's identifier.
 */
using Archipel.Economy;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Ui.Presenters.FieldPanel;

/// <summary>"IslandStorage": a warehouse or trading post names itself and offers the storage screen.</summary>
public sealed class IslandStorageSection : IFieldPanelSection
{
    public void Publish(LiveBindingEventTreeNode selection, GameEntity? entity)
    {
        ArgumentNullException.ThrowIfNull(selection);
        var access = entity is not null && entity.HasComponent<IslandStorageAccess>();
        selection.UpdateBool(access, "IslandStorage");
        if (access)
        {
            // `access` is true only for a non-null entity, hence the `!`. The prefix match is
            // case-sensitive, and any other identifier gets the warehouse title.
            var key = entity!.Prefab.Identifier.StartsWith("Kontor", StringComparison.Ordinal) ? "FieldPanel/IslandStorage/Kontor" : "FieldPanel/IslandStorage/Warehouse";
            selection.UpdateString(Trans.Translate("Strings", key), "IslandStorage", "Title");
        }
    }
}
