using System.Globalization;
using Archipel.Archipelago;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Military;

/// <summary>
/// The registry of unit definitions with their target priorities, and the model of the
/// recruitment dialog. A type's priority is the index of its definition in its side's list:
/// lower priorities are attacked first and strike first, and unit lists on screen follow it.
/// Nothing of it is saved.
/// </summary>
public sealed class GarrisonManager : Singleton<GarrisonManager>
{
    /// <summary>What opening the dialog or selecting a type asks for; the published limit then cuts it down.</summary>
    public const int RECRUIT_REQUEST_ALL = 100000;

    private readonly IslandManager islands;
    private UnitData[] rawUnits = [];
    private UnitData[] enemyUnits = [];
    private EnumUnit selectedUnit = EnumUnit.Militia;

    /// <summary>An empty registry over the scene's islands, whose active one recruits.</summary>
    public GarrisonManager()
        : this(IslandManager.Require)
    {
    }

    /// <summary>An empty registry whose recruits go to the active island of <paramref name="islands"/>.</summary>
    public GarrisonManager(IslandManager islands) => this.islands = islands;

    /// <summary>A registry of the loaded unit definitions, each side in file order.</summary>
    public GarrisonManager(ContentDatabase content)
        : this()
    {
        SetUnits(content);
    }

    /// <summary>The starting cap of every garrison item; the perk doubles it.</summary>
    public static int DefaultGarrisonLimit => AscensionManager.Has(EnumAscensionPerk.BiggerGarrison) ? 400 : 200;

    /// <summary>The player's types in target-priority order.</summary>
    public UnitData[] RawUnits
    {
        get => rawUnits;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            rawUnits = value;
            UnitMapping = null;
        }
    }

    /// <summary>The enemy's types, bosses included, in target-priority order.</summary>
    public UnitData[] EnemyUnits
    {
        get => enemyUnits;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            enemyUnits = value;
            UnitMapping = null;
        }
    }

    /// <summary>Definitions and priorities by type; built on first use.</summary>
    public Dictionary<EnumUnit, (UnitData Data, int Priority)>? UnitMapping { get; private set; }

    /// <summary>Raised by every recruitment the player asks for, paid or not, so the game is saved.</summary>
    public event Action? PlayerActionRequested;

    /// <summary>How many units the dialog will recruit.</summary>
    public int UnitsToRecruit { get; set; }

    /// <summary>The type chosen in the dialog; choosing one asks for as many as possible.</summary>
    public EnumUnit SelectedUnit
    {
        get => selectedUnit;
        set
        {
            selectedUnit = value;
            UnitsToRecruit = RECRUIT_REQUEST_ALL;
        }
    }

    /// <summary>The garrison of the active island; none while no island is active.</summary>
    public UnitStorage? IslandUnits => islands.ActiveIsland?.Units;

    /// <summary>Splits the loaded definitions into the two sides, keeping their file order as priority.</summary>
    public void SetUnits(ContentDatabase content)
    {
        ArgumentNullException.ThrowIfNull(content);
        SetUnits(content.All<UnitData>());
    }

    public void SetUnits(IEnumerable<UnitData> definitions)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        var all = definitions.ToList();
        RawUnits = [.. all.Where(data => data.Type.IsAlliedUnit())];
        EnemyUnits = [.. all.Where(data => data.Type.IsEnemyUnit())];
    }

    /// <summary>The definition of the type; a type without one is an authoring error and throws.</summary>
    public UnitData GetUnitData(EnumUnit type) => GetUnitDataWithPriority(type).Data;

    /// <summary>The definition of the type and its priority within its side.</summary>
    public (UnitData Data, int Priority) GetUnitDataWithPriority(EnumUnit type)
    {
        CheckUnitMapping();
        return UnitMapping!.TryGetValue(type, out var entry)
            ? entry
            : throw new KeyNotFoundException("There is no unit definition for " + type.Name() + ".");
    }

    /// <summary>The type's target priority: lower is attacked first.</summary>
    public int TargetPriority(EnumUnit type) => GetUnitDataWithPriority(type).Priority;

    /// <summary>Builds the map when there is none or the lists changed length; a type defined twice throws.</summary>
    public void CheckUnitMapping()
    {
        if (UnitMapping is not null && UnitMapping.Count == rawUnits.Length + enemyUnits.Length)
        {
            return;
        }

        var mapping = new Dictionary<EnumUnit, (UnitData, int)>(rawUnits.Length + enemyUnits.Length);
        Fill(mapping, rawUnits);
        Fill(mapping, enemyUnits);
        UnitMapping = mapping;
    }

    /// <summary>Run when the garrison dialog opens.</summary>
    public void OnRecruitDialogOpen() => UnitsToRecruit = RECRUIT_REQUEST_ALL;

    /// <summary>The dialog's slider.</summary>
    public void SetUnitsToRecruit(float value) => UnitsToRecruit = Helper.Round(value);

    /// <summary>How many of the selected type the player can pay for and the active island can hold; 0 while it is locked.</summary>
    public int RecruitLimit()
    {
        // A locked type shows no slider range, so the dialog never offers a recruitment that does nothing.
        if (IslandUnits is not { } units || !TryGetUnitData(selectedUnit, out var data) || !data.IsUnlocked)
        {
            return 0;
        }

        return Math.Min(GlobalResourceManager.CanPayTimes(data.Cost), units.FreeSpace(selectedUnit));
    }

    /// <summary>
    /// Recruits the requested number of the selected type, cut to what can be paid and what fits,
    /// and pays for exactly those. A locked type recruits nothing.
    /// </summary>
    /// <returns>The units added.</returns>
    public int Recruit()
    {
        if (!TryGetUnitData(selectedUnit, out var data) || !data.IsUnlocked)
        {
            return 0;
        }

        // Cutting to the limit first means a request the player cannot afford in full still buys
        // what it can, and never pays for units the garrison has no room for.
        var n = Math.Min(UnitsToRecruit, RecruitLimit());
        var recruited = 0;
        if (n > 0 && IslandUnits is { } units && GlobalResourceManager.TryPay(MultipliedCost(data.Cost, n)))
        {
            recruited = units.Transact(selectedUnit, n);
        }

        PlayerActionRequested?.Invoke();
        return recruited;
    }

    /// <summary>Empties the active island's garrison, busy units included; run when a new game starts.</summary>
    public void Reset()
    {
        Log.Info("Reset Garrison activated!");
        if (IslandUnits is not { } units)
        {
            return;
        }

        foreach (var item in units.UnitList)
        {
            units.ReleaseUnits(item.Type, item.Busy);
            units.Transact(item.Type, -item.Count);
        }
    }

    /// <summary>Developer panel: fills every type of the active island's garrison up to its cap.</summary>
    public void Cheat()
    {
        Log.Info("Cheat Garrison activated!");
        if (IslandUnits is not { } units)
        {
            return;
        }

        foreach (var item in units.UnitList)
        {
            units.Transact(item.Type, 1000000);
        }
    }

    /// <summary>Publishes the garrison dialog beneath <paramref name="node"/> ("Garrison").</summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var units = IslandUnits;
        var items = units?.UnitList ?? [];
        node.UpdateList(items, (element, item) =>
        {
            item.UpdateLiveBindings(element, showBusy: true);
            element.UpdateBool(true);
            element.UpdateBool(item.Type == selectedUnit, "IsSelected");
            var type = item.Type;
            element.UpdateEvent(() => SelectedUnit = type, "OnClick");
        }, "Units");

        if (units?.GetUnitStorage(selectedUnit) is { } selected)
        {
            var selectedNode = node.T("SelectedUnit");
            selected.UpdateLiveBindings(selectedNode, showBusy: true);
            selectedNode.UpdateBool(true, "IsSelected");
        }

        node.UpdateString(Trans.TranslateFormat("Strings", "Garrison/Size", items.Count > 0 ? items[0].Cap : 0), "SizeText");

        var limit = RecruitLimit();
        UnitsToRecruit = Math.Min(UnitsToRecruit, limit);
        var recruit = node.T("Recruit");
        recruit.UpdateInt(limit, "Limit");
        recruit.UpdateInt(UnitsToRecruit, "UnitsToRecruit");
        recruit.UpdateString(string.Format(CultureInfo.CurrentCulture, "{0}/{1}", UnitsToRecruit, limit), "LimitText");
        recruit.UpdateBool(UnitsToRecruit > 0, "CanPay");
        var cost = TryGetUnitData(selectedUnit, out var data) ? MultipliedCost(data.Cost, Math.Max(1, UnitsToRecruit)) : [];
        recruit.UpdateList(cost, "Cost");
        recruit.UpdateList(GameEntityData.MissingCost(cost), "MissingCost");
        recruit.UpdateEvent(() => Recruit(), "OnRecruit");
        recruit.UpdateEventWithFloatParameter(SetUnitsToRecruit, "OnUnitsToRecruit");
    }

    // Amounts saturate: a price beyond int can never be paid, which is the right answer.
    private static List<ResourceItem> MultipliedCost(IReadOnlyList<ResourceItem> cost, int times) =>
        cost.Select(item => item with { Amount = (int)Math.Clamp((long)item.Amount * times, int.MinValue, int.MaxValue) }).ToList();

    private static void Fill(Dictionary<EnumUnit, (UnitData, int)> mapping, UnitData[] side)
    {
        for (var i = 0; i < side.Length; i++)
        {
            if (!mapping.TryAdd(side[i].Type, (side[i], i)))
            {
                throw new InvalidOperationException("The unit " + side[i].Type.Name() + " is defined twice.");
            }
        }
    }

    private bool TryGetUnitData(EnumUnit type, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out UnitData? data)
    {
        CheckUnitMapping();
        if (UnitMapping!.TryGetValue(type, out var entry))
        {
            data = entry.Data;
            return true;
        }

        data = null;
        return false;
    }
}
