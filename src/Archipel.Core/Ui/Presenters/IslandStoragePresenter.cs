/*
 * Fills the storage screen from the active island's storage. `SelectCategory` and `SelectResource`
 * only record the player's choice, and the next `Publish` reads it. `Opened` clears the picked
 * good but leaves the category, so the last tab stays chosen between visits.
 */
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Presentation;

namespace Archipel.Ui.Presenters;

/// <summary>The island storage screen: the goods of one category, the storage's size, the picked good's history and the tabs.</summary>
public sealed class IslandStoragePresenter : IDialogPresenter
{
    /// <summary>
    /// Tabs are published under the category's enum name, so renaming a member changes the node it
    /// writes to.
    /// </summary>
    private static readonly EnumResourceCategory[] Tabs =
        [EnumResourceCategory.All, EnumResourceCategory.Available, EnumResourceCategory.Need, EnumResourceCategory.Material, EnumResourceCategory.Intermediate];

    private readonly IslandManager islands = IslandManager.Require;
    /// <summary>
    /// Filled on first use in `Publish`, so each tab keeps the same delegate from then on.
    /// </summary>
    private readonly Dictionary<EnumResourceCategory, Action> tabEvents = [];
    private readonly Action<EnumResource> select;

    public IslandStoragePresenter()
    {
        select = SelectResource;
    }

    public EnumDialog Dialog => EnumDialog.IslandStorage;

    /// <summary>The category shown on the screen.</summary>
    public EnumResourceCategory ShownCategory { get; private set; } = EnumResourceCategory.All;

    /// <summary>The resource whose balance history the screen shows; the first listed one until the player picks.</summary>
    public EnumResource? Selection { get; private set; }

    public void SelectCategory(EnumResourceCategory category) => ShownCategory = category;

    public void SelectResource(EnumResource resource) => Selection = resource;

    /// <summary>Each visit starts on the first listed good.</summary>
    public void Opened() => Selection = null;

    public void Publish(LiveBindingEventTreeNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var node = root.T("IslandStorage");
        // With no active island nothing is written, and the nodes keep what they last held.
        if (islands.ActiveIsland is not { } island)
        {
            return;
        }

        var storage = island.Storage;
        storage.UpdateLiveBindings(node.T("Resources"), ShownCategory, select);
        // The limit shown is the first item's cap, or 0 for a storage without items.
        var cap = storage.Count > 0 ? storage[0].Cap : 0;
        node.UpdateString(Trans.TranslateFormat("Strings", "IslandStorage/Limit", cap), "SizeText");

        // A pick counts only while this island's storage has that resource. Otherwise the first
        // non-empty good of all categories is used, whatever tab is shown, then the first item,
        // then nothing. The fallback is not stored in `Selection`, so it is worked out anew at
        // each publish.
        var selected = Selection is { } chosen && storage.HasResource(chosen)
            ? storage.GetResourceStorage(chosen)
            : storage.StorageItemsOfCategory(EnumResourceCategory.All, HideEmpty: true).FirstOrDefault() ?? (storage.Count > 0 ? storage[0] : null);
        // The grid marks the good whose history is shown.
        foreach (var element in node.T("Resources").Children)
        {
            // Reads back values held in the tree, so this loop must follow the storage's own
            // publish above. Elements that are switched off are skipped.
            if (element.LastBoolValue == true)
            {
                element.UpdateBool(selected is not null && element.T("Type").LastIntValue == (int)selected.Type, "IsSelected");
            }
        }

        var selection = node.T("Selection");
        selection.UpdateBool(selected is not null);
        if (selected is not null)
        {
            selection.UpdateSprite(ResourceMethods.Icon(selected.Type), "Icon");
            selection.UpdateString(ResourceMethods.DisplayName(selected.Type), "Name");
            selected.UpdateHistoryLiveBindings(selection);
        }

        var tabs = node.T("Tabs");
        foreach (var category in Tabs)
        {
            if (!tabEvents.TryGetValue(category, out var selectTab))
            {
                // The loop variable is new in each pass, so every stored action keeps its own
                // category.
                selectTab = () => SelectCategory(category);
                tabEvents[category] = selectTab;
            }

            var tab = tabs.T(category.ToString());
            tab.UpdateBool(category == ShownCategory);
            tab.UpdateEvent(selectTab, "OnSelect");
        }
    }
}
