/*
 * Publishes the material bar, the island storage screen, the settings and the developer panel into
 * the live binding tree. The publishing methods read the current game state, write values under
 * named nodes and attach actions; a click later runs such an action, which changes a field or
 * calls a manager, and the next publish shows the result. Storage category and resource choices
 * are kept here between publishes. Most actions are created on first use and then reused, so
 * repeated publishing hands over the same delegate.
 */
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Platform;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Ui;

public sealed partial class UIManager
{
    /// <summary>Game time the developer's time jump replays, in seconds.</summary>
    public const int CHEAT_TIME_JUMP_SECONDS = 3600;

    /// <summary>
    /// The tabs are published in this order, each under its category's name; a category missing
    /// here can still be selected through SelectIslandStorageCategory but gets no tab.
    /// </summary>
    private static readonly EnumResourceCategory[] StorageTabs =
        [EnumResourceCategory.All, EnumResourceCategory.Available, EnumResourceCategory.Need, EnumResourceCategory.Material, EnumResourceCategory.Intermediate];

    /// <summary>
    /// One action per category, filled on first publish and kept, so a tab is given the same
    /// delegate each time.
    /// </summary>
    private readonly Dictionary<EnumResourceCategory, Action> storageTabEvents = [];
    private readonly Dictionary<string, Action> languageEvents = [];
    private Action<EnumResource>? storageSelect;
    private Action? resetPrompt;
    private Action? quitPrompt;
    private Action? openIslandStorage;
    /// <summary>
    /// Null until a pick is made. It is not cleared when the active island lacks the resource;
    /// SyncIslandStorageToUI then shows another one and returns to the pick once it is in storage.
    /// </summary>
    private EnumResource? storageScreenSelection;

    /// <summary>The category shown on the island storage screen.</summary>
    public EnumResourceCategory ShownIslandStorageCategory { get; private set; } = EnumResourceCategory.All;

    /// <summary>The resource whose balance history the storage screen shows; the first listed one until the player picks.</summary>
    public EnumResource? IslandStorageSelection => storageScreenSelection;

    /// <summary>
    /// Only stores the choice; the grid and the tabs follow at the next SyncIslandStorageToUI.
    /// </summary>
    public void SelectIslandStorageCategory(EnumResourceCategory category) => ShownIslandStorageCategory = category;

    public void SelectIslandStorageResource(EnumResource resource) => storageScreenSelection = resource;

    /// <summary>The resources the material bar shows on the active island, lowest first.</summary>
    public IReadOnlyList<EnumResource> MaterialBarResources()
    {
        var island = ActiveIsland;
        var (candidates, showEmpty) = MaterialCandidates();
        // An explicit UIMaterialCount wins over the slot count of the screen's orientation.
        // Without an active island each balance reads as 0, so the choice still works.
        var slots = UIMaterialCount ?? (IsPortrait ? MaterialBar.PORTRAIT_SLOTS : MaterialBar.LANDSCAPE_SLOTS);
        return MaterialBar.Choose(candidates, resource => island?.Storage.GetResourceStorage(resource)?.Balance ?? 0, slots, showEmpty);
    }

    /// <summary>Publishes the material bar under "Island"/"Current"/"Material": island storage items, each opening the storage screen.</summary>
    public void UpdateMaterialDisplay()
    {
        if (Root is not { } root || ActiveIsland is not { } island)
        {
            return;
        }

        // The dialog's open action is fetched once and shared by the items, so openDialogEvents
        // must hold the IslandStorage entry before the first call that gets past the check above.
        openIslandStorage ??= openDialogEvents[EnumDialog.IslandStorage];
        var items = new List<ResourceStorageItem>();
        foreach (var resource in MaterialBarResources())
        {
            // A chosen resource that the island has no storage item for is dropped, so the bar can
            // show fewer items than it has slots.
            if (island.Storage.GetResourceStorage(resource) is { } item)
            {
                items.Add(item);
            }
        }

        root.T("Island", "Current").UpdateList(items, (element, item) =>
        {
            item.UpdateLiveBindings(element);
            element.UpdateEvent(openIslandStorage, "OnClick");
        }, "Material");
    }

    /// <summary>Publishes the island storage screen: the category list, the size, the chosen resource's history and the tabs.</summary>
    public void SyncIslandStorageToUI(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        // Without an active island the node is left untouched and keeps what was published last.
        if (ActiveIsland is not { } island)
        {
            return;
        }

        storageSelect ??= SelectIslandStorageResource;
        var storage = island.Storage;
        storage.UpdateLiveBindings(node.T("Resources"), ShownIslandStorageCategory, storageSelect);
        // The limit shown is the cap of the first storage item, taken to stand for the whole
        // storage; an empty storage shows 0.
        var cap = storage.Count > 0 ? storage[0].Cap : 0;
        node.UpdateString(Trans.TranslateFormat("Strings", "IslandStorage/Limit", cap), "SizeText");

        // The player's pick counts only if this storage has it. Otherwise the first non-empty item
        // is used, then the first item of all, and null remains only for an empty storage.
        var selected = storageScreenSelection is { } chosen && storage.HasResource(chosen)
            ? storage.GetResourceStorage(chosen)
            : storage.StorageItemsOfCategory(EnumResourceCategory.All, HideEmpty: true).FirstOrDefault() ?? (storage.Count > 0 ? storage[0] : null);
        // The grid marks the good whose history is shown.
        foreach (var element in node.T("Resources").Children)
        {
            // This reads back what the storage has just published, so it must run after
            // UpdateLiveBindings above. Elements whose own value is not true are not in use and
            // may hold an old type, so they are skipped.
            if (element.LastBoolValue == true)
            {
                element.UpdateBool(selected is not null && element.T("Type").LastIntValue == (int)selected.Type, "IsSelected");
            }
        }

        var selection = node.T("Selection");
        // The node's own value switches the section; when it is false the older icon, name and
        // history beneath it stay as they were.
        selection.UpdateBool(selected is not null);
        if (selected is not null)
        {
            selection.UpdateSprite(ResourceMethods.Icon(selected.Type), "Icon");
            selection.UpdateString(ResourceMethods.DisplayName(selected.Type), "Name");
            selected.UpdateHistoryLiveBindings(selection);
        }

        var tabs = node.T("Tabs");
        foreach (var category in StorageTabs)
        {
            if (!storageTabEvents.TryGetValue(category, out var select))
            {
                // The loop variable is new in each pass, so each stored action keeps its own
                // category.
                select = () => SelectIslandStorageCategory(category);
                storageTabEvents[category] = select;
            }

            var tab = tabs.T(category.ToString());
            tab.UpdateBool(category == ShownIslandStorageCategory);
            tab.UpdateEvent(select, "OnSelect");
        }
    }

    /// <summary>Publishes the island's population under "Population" beneath <paramref name="node"/>, with the island's mood.</summary>
    public static void SyncPopulationToUI(Island island, LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(island);
        ArgumentNullException.ThrowIfNull(node);
        var population = node.T("Population");
        island.Population.UpdateLiveBindings(population);
        island.Population.SyncStatsToUI(population);
    }

    /// <summary>
    /// In portrait the bar follows what the player is about to pay for: first the building picked
    /// for construction, then the upgrade of the selected object, then that of the selected house.
    /// These costs come with ShowEmpty set, so goods the island has none of can be shown.
    /// Landscape, or portrait with no such target, uses the default candidates.
    /// </summary>
    private (IEnumerable<EnumResource> Candidates, bool ShowEmpty) MaterialCandidates()
    {
        if (IsPortrait)
        {
            if (Construction?.SelectedBuildingToBuild is { } building)
            {
                return (NonGlobal(building.Cost), true);
            }

            if (SelectedField?.Object is { } entity)
            {
                // An Upgrade component without a target does not end the search; the house check
                // below still gets its turn.
                if (entity.TryGetComponent<Upgrade>(out var upgrade) && upgrade.UpgradesTo is { } target)
                {
                    return (NonGlobal(target.Cost), true);
                }

                if (entity.TryGetComponent<House>(out var house) && house.UpgradesTo is { } next)
                {
                    return (NonGlobal(next.Cost), true);
                }
            }
        }

        return (MaterialBar.DefaultCandidates, false);
    }

    /// <summary>
    /// Global resources are left out because the bar reads its balances from the island's own
    /// storage, and None is no resource at all.
    /// </summary>
    private static IEnumerable<EnumResource> NonGlobal(IEnumerable<ResourceItem> cost) =>
        cost.Select(item => item.Resource).Where(resource => resource != EnumResource.None && !ResourceMethods.IsGlobal(resource));

    /// <summary>
    /// Writes only the name and the population figures of the active island; without one the
    /// earlier values remain.
    /// </summary>
    private void SyncIslandsToUI(LiveBindingEventTreeNode root)
    {
        if (ActiveIsland is not { } island)
        {
            return;
        }

        var current = root.T("Islands", "Current");
        current.UpdateString(island.ShownName, "Name");
        island.Population.SyncStatsToUI(current.T("Population"));
    }

    /// <summary>Asks whether to throw the colony away and start afresh; confirming closes the screens and starts a new game.</summary>
    public void ShowResetPrompt() =>
        ShowPrompt(
            Trans.Translate("Strings", "Settings/Reset/Prompt"),
            Trans.Translate("Strings", "Settings/Reset/Submit"),
            () =>
            {
                // Runs on confirmation, not when the prompt opens. The screens are closed before
                // the Reset event fires, and Root is looked up at that moment.
                CloseAll();
                Root?.T("Game").FireLiveBindingEvent("Reset");
            });

    private void SyncSettingsToUI(LiveBindingEventTreeNode root)
    {
        var settings = root.T("Settings");
        settings.UpdateString(VersionText(), "Version");

        // Both ask first: a stray click must not end the session or the colony.
        settings.UpdateEvent(resetPrompt ??= ShowResetPrompt, "OnResetGame");
        settings.UpdateEvent(quitPrompt ??= ShowClosePrompt, "OnQuit");
        // The version and both prompts are published before this check, so resetting and quitting
        // work even without a translation manager; only the language part is skipped.
        if (TranslationManager.Instance is not { } translations)
        {
            return;
        }

        settings.UpdateString(Helper.CapitalizeFirstLetter(LocaleDropdown.NativeName(translations.CurrentLanguage)), "Language");
        settings.UpdateList(translations.AvailableLanguages, (element, code) =>
        {
            if (!languageEvents.TryGetValue(code, out var select))
            {
                // Looks up the manager at the click rather than keeping the one seen while
                // publishing, since the stored action can outlive it.
                select = () => TranslationManager.Instance?.SetCurrentLanguage(code);
                languageEvents[code] = select;
            }

            element.UpdateString(Helper.CapitalizeFirstLetter(LocaleDropdown.NativeName(code)), "Name");
            element.UpdateString(code, "Code");
            element.UpdateBool(code == translations.CurrentLanguage, "IsSelected");
            element.UpdateEvent(select, "OnSelect");
        }, "Languages");
    }

    // ---- Developer panel --------------------------------------------------------------------------

    private void PublishDeveloperPanel(LiveBindingEventTreeNode node)
    {
        // Each button is wrapped in Cheat, so CheatsEnabled is tested when the button is pressed.
        // Turning the cheats off therefore disables buttons that were already published.
        node.UpdateEvent(() => Cheat(ResetResources), "ResetResources");
        node.UpdateEvent(() => Cheat(AddResources), "AddResources");
        // Asks the time manager to replay 3600 seconds, one hour of game time; without a manager
        // nothing happens.
        node.UpdateEvent(() => Cheat(() => GameTimeManager.Instance?.Cheat(CHEAT_TIME_JUMP_SECONDS)), "TimeJump");
        node.UpdateEvent(() => Cheat(() => Log.Info("There are no ships to make yet.")), "Ships");
        node.UpdateEvent(() => Cheat(() => GarrisonManager.Instance?.Cheat()), "Garrison");
        node.UpdateEvent(() => Cheat(() => OpenDialog(EnumDialog.Ascension)), "Ascension");
        node.UpdateEvent(() => Cheat(() => PopulationManager.Instance?.Cheat()), "Population");
        node.UpdateEvent(() => Cheat(RevealAll), "Reveal");
    }

    // The panel's buttons work only while it is offered, whoever fires the event.
    private void Cheat(Action cheat)
    {
        if (!CheatsEnabled)
        {
            Log.Warning("The developer panel is not enabled.");
            return;
        }

        cheat();
    }

    private static void ResetResources()
    {
        // Takes int.MaxValue from each stock in one go. The negated maximum, -2147483647, can be
        // negated again without overflow, which int.MinValue cannot.
        ActiveIsland?.Storage.TransactAll(-int.MaxValue);
        GlobalResourceManager.Instance?.Reset();
    }

    private static void AddResources()
    {
        // Fills the active island and the global resources separately; if either is absent, the
        // other is still served.
        ActiveIsland?.CheatResources();
        GlobalResourceManager.Instance?.CheatResources();
    }

    private static void RevealAll()
    {
        // Reveals the sectors of the active island only; with no active island the empty list
        // makes the loop do nothing.
        foreach (var sector in ActiveIsland?.Sectors.Values ?? [])
        {
            sector.Reveal();
        }
    }
}
