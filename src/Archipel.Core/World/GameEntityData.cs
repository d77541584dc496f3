using System.Globalization;
using Archipel.Archipelago;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Platform;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Time;

namespace Archipel.World;

/// <summary>
/// The authored description of one kind of building or map object, read from data/entities. Its
/// <see cref="Prefab"/> is the template every placement is cloned from.
/// </summary>
[ContentDefinition("entities")]
public sealed class GameEntityData : IValidatedContent
{
    private readonly System.Threading.Lock prefabLock = new();
    private SceneObject? prefab;

    /// <summary>Unique name, compared without regard to case; the key of saves and translations.</summary>
    public required string Identifier { get; init; }

    /// <summary>Sprite name of the icon in menus and panels.</summary>
    public string Icon { get; init; } = "";

    /// <summary>Sprite name of the ghost image shown while placing.</summary>
    public string BuildingPreview { get; init; } = "";

    public bool IsBuildable { get; init; } = true;

    /// <summary>Counts as a building; false for map objects such as forests and rocks.</summary>
    public bool IsBuilding { get; init; } = true;

    public bool IsOnlyBuildableNearWater { get; init; }

    public bool IsOversized { get; init; }

    public EnumDeposit NeededDeposit { get; init; }

    /// <summary>Stands on a field with <see cref="NeededDeposit"/> instead of on buildable land.</summary>
    public bool IsBuiltOnDeposit { get; init; }

    public EnumFertility NeededFertility { get; init; }

    /// <summary>Entities of <see cref="LimitGroup"/> allowed per island; 0 for no limit.</summary>
    public int LimitPerIsland { get; init; }

    public string LimitGroup { get; init; } = "";

    public EnumPopulationTier UnlockTier { get; init; } = EnumPopulationTier.Vantler;

    public int UnlockAmount { get; init; }

    public int UnlockOrderValue { get; init; }

    public IReadOnlyList<ResourceItem> Cost { get; init; } = [];

    /// <summary>The behaviours every placement carries, in their order on the entity.</summary>
    public IReadOnlyList<GameComponent> Components { get; init; } = [];

    /// <summary>
    /// The template scene object named after the identifier, carrying <see cref="Components"/> and a
    /// status indicator; built on first use.
    /// </summary>
    public SceneObject Prefab
    {
        get
        {
            lock (prefabLock)
            {
                return prefab ??= BuildPrefab();
            }
        }
    }

    public string DisplayName => Trans.Translate("Buildings", Identifier ?? "");

    public string Description => Trans.Translate("Buildings", Identifier + "Description");

    public int TotalCostAmount => Cost.Sum(item => item.Amount);

    public bool NeedFertility => NeededFertility != EnumFertility.None;

    public bool HasLimit => LimitPerIsland > 0 && !string.IsNullOrEmpty(LimitGroup);

    /// <summary>No fertility needed, or <paramref name="island"/> has it.</summary>
    public bool FertilityAvailableOn(Island? island) =>
        !NeedFertility || (island?.HasFertility(NeededFertility) ?? false);

    /// <summary>No deposit needed, or <paramref name="island"/> has it.</summary>
    public bool DepositAvailableOn(Island? island) =>
        NeededDeposit == EnumDeposit.None || (island?.HasDeposit(NeededDeposit) ?? false);

    /// <summary>How many more of the limit group <paramref name="island"/> may take.</summary>
    public int RemainingLimitOn(Island? island) => LimitPerIsland - (island?.BuildingCountOfLimitGroup(LimitGroup) ?? 0);

    public bool IsOnLimitOn(Island? island) => HasLimit && RemainingLimitOn(island) <= 0;

    /// <summary>Buildable at all, with the island's crops and deposits, and within its limit.</summary>
    public bool CanBeBuildOnIsland(Island? island) =>
        IsBuildable && FertilityAvailableOn(island) && DepositAvailableOn(island) && !IsOnLimitOn(island);

    /// <summary>The cost lines that take something; a line of 0 or less is free.</summary>
    public IReadOnlyList<ResourceItem> PayableCost => Cost.All(item => item.Amount > 0) ? Cost : Cost.Where(item => item.Amount > 0).ToList();

    /// <summary>Whether the building stands on a deposit rather than on buildable land.</summary>
    public bool IsDepositBuilding => IsBuiltOnDeposit && NeededDeposit != EnumDeposit.None;

    /// <summary>No fertility needed, or the active island has it.</summary>
    public bool FertilityAvailable => FertilityAvailableOn(ActiveIsland);

    /// <summary>No deposit needed, or the active island has it.</summary>
    public bool DepositAvailable => DepositAvailableOn(ActiveIsland);

    /// <summary>How many more of the limit group the active island may take.</summary>
    public int RemainingLimit => RemainingLimitOn(ActiveIsland);

    public bool IsOnLimit => IsOnLimitOn(ActiveIsland);

    /// <summary>Buildable at all, with the active island's crops and deposits, and within its limit.</summary>
    public bool CanBeBuildOnCurrentIsland => CanBeBuildOnIsland(ActiveIsland);

    /// <summary>The highest population ever reached on <see cref="UnlockTier"/> is at least <see cref="UnlockAmount"/>.</summary>
    public bool IsUnlocked => PopulationManager.Require.MaxPopulation(UnlockTier) >= UnlockAmount;

    private static Island? ActiveIsland => IslandManager.Require.ActiveIsland;

    /// <summary>Whether this entity may stand on <paramref name="field"/>; true for no field.</summary>
    public bool CanBeBuildOnField(GridField? field)
    {
        if (field is null)
        {
            return true;
        }

        return IsDepositBuilding
            ? field.DepositType == NeededDeposit
            : field.IsBuildableLand;
    }

    /// <summary>Publishes "Name", "Description" and "Icon".</summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.UpdateString(DisplayName, "Name");
        node.UpdateString(Description, "Description");
        node.UpdateSprite(Icon, "Icon");
    }

    /// <summary>
    /// Publishes the three keys above and the price of <paramref name="Times"/> placements: "HasCost",
    /// "Cost" and "MissingCost" (the multiplied lines the player cannot pay).
    /// </summary>
    public void UpdateLiveBindings(int Times, LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        UpdateLiveBindings(node);
        var cost = MultipliedCost(Times);
        node.UpdateBool(cost.Count > 0, "HasCost");
        node.UpdateList(cost, (element, item) => item.UpdateLiveBindings(element), "Cost");
        node.UpdateList(MissingCost(cost), (element, item) => item.UpdateLiveBindings(element), "MissingCost");
    }

    /// <summary>The cost of <paramref name="Times"/> placements, line by line.</summary>
    public IReadOnlyList<ResourceItem> MultipliedCost(int Times) =>
        PayableCost.Select(item => item with { Amount = (int)Math.Clamp((long)item.Amount * Times, int.MinValue, int.MaxValue) }).ToList();

    /// <summary>
    /// Publishes the entry of the construction dialog: the three keys of <see cref="UpdateLiveBindings(LiveBindingEventTreeNode)"/>,
    /// the price, and why the building can or cannot be placed now ("Unlocked", "LimitText",
    /// "IsOnLimit", "ValidField", "CanPay", "IsBuildable") with the entry's "Opacity".
    /// </summary>
    public void UpdateLiveBindingsForConstruction(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        UpdateLiveBindings(node);
        var unlocked = IsUnlocked;
        node.UpdateBool(unlocked, "Unlocked");

        // Every entry publishes the same keys, so a list row reused for another building shows nothing stale.
        var cost = PayableCost;
        var missing = MissingCost(cost);
        node.UpdateBool(cost.Count > 0, "HasCost");
        node.UpdateList(cost, (element, item) => item.UpdateLiveBindings(element), "Cost");
        node.UpdateList(missing, (element, item) => item.UpdateLiveBindings(element), "MissingCost");

        var onLimit = false;
        var validField = true;
        var canPay = true;
        float opacity;
        if (!unlocked)
        {
            node.UpdateInt(UnlockAmount, "Unlocked", "Value");
            node.UpdateSprite(UnlockTier.Icon(), "Unlocked", "Icon");
            opacity = 0.3f;
        }
        else if (IsOnLimit)
        {
            onLimit = true;
            opacity = 0.3f;
        }
        else if (FertilityAvailable && DepositAvailable)
        {
            opacity = 1f;
            if (missing.Count > 0)
            {
                canPay = false;
                opacity = 0.65f;
            }
        }
        else
        {
            validField = false;
            node.UpdateSprite(
                FertilityAvailable ? EnumDepositMethods.Icon(NeededDeposit) : EnumFertilityMethods.Icon(NeededFertility),
                "ValidField",
                "Icon");
            opacity = 0.3f;
        }

        node.UpdateString(onLimit ? string.Format(CultureInfo.InvariantCulture, "Max {0}", LimitPerIsland) : "", "LimitText");
        node.UpdateBool(onLimit, "IsOnLimit");
        node.UpdateBool(validField, "ValidField");
        node.UpdateBool(canPay, "CanPay");
        node.UpdateBool(canPay && unlocked && validField && !onLimit, "IsBuildable");
        node.UpdateFloat(opacity, "Opacity");
    }

    /// <summary>
    /// The lines of <paramref name="cost"/> the player cannot pay. A resource named on several lines
    /// is judged by its running total, so the line that would overdraw it is the one listed.
    /// </summary>
    public static IReadOnlyList<ResourceItem> MissingCost(IReadOnlyList<ResourceItem> cost)
    {
        ArgumentNullException.ThrowIfNull(cost);
        var missing = new List<ResourceItem>();
        for (var i = 0; i < cost.Count; i++)
        {
            if (!GlobalResourceManager.CanPay(cost.Take(i + 1).Where(line => line.Resource == cost[i].Resource).ToList()))
            {
                missing.Add(cost[i]);
            }
        }

        return missing;
    }

    public void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);

        // Each component saves under its class name, so a second one of a class would overwrite the first.
        var seen = new Dictionary<Type, int>();
        for (var i = 0; i < Components.Count; i++)
        {
            var type = Components[i].GetType();
            if (seen.TryGetValue(type, out var first))
            {
                validation.Error(
                    nameof(Components) + "[" + i + "]",
                    "a second " + type.Name + " (the first is Components[" + first + "]); an entity holds at most one component of each type");
            }
            else
            {
                seen.Add(type, i);
            }
        }

        if (LimitPerIsland < 0)
        {
            validation.Error(nameof(LimitPerIsland), "must not be negative");
        }

        if (UnlockAmount < 0)
        {
            validation.Error(nameof(UnlockAmount), "must not be negative");
        }

        for (var i = 0; i < Cost.Count; i++)
        {
            if (Cost[i].Amount <= 0)
            {
                validation.Error(nameof(Cost) + "[" + i + "].Amount", "must be at least 1");
            }
        }
    }

    public override string ToString() => Identifier;

    private SceneObject BuildPrefab()
    {
        var template = SceneObject.CreateTemplate(Identifier);
        foreach (var component in Components)
        {
            template.AddComponent(component);
        }

        template.AddComponent(new IndicatorHandler());
        return template;
    }
}
