using System.Globalization;
using Archipel.Archipelago;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Military;

/// <summary>
/// The authored description of one unit type, read from data/units: its combat values, its
/// recruitment cost and the building that unlocks it, and for enemy types where generated camps
/// may place it. Read-only at run time.
/// </summary>
[ContentDefinition("units", Key = nameof(Type))]
public sealed class UnitData : IValidatedContent, ILiveBindingObject
{
    /// <summary>The type described; the registry's key.</summary>
    public required EnumUnit Type { get; init; }

    /// <summary>The building whose existence on any island unlocks recruitment; none for always available.</summary>
    public GameEntityData? UnlockBuilding { get; init; }

    /// <summary>Whether the type can be sent into an attack.</summary>
    public bool IsAvailableForPlayer { get; init; }

    /// <summary>Sprite name of the unit.</summary>
    public string Icon { get; init; } = "";

    /// <summary>Sprite name of the weapon it carries.</summary>
    public string WeaponIcon { get; init; } = "";

    /// <summary>Hit points of one unit.</summary>
    public int Health { get; init; } = 40;

    /// <summary>Damage of a strike that misses the accuracy roll.</summary>
    public int MinDamage { get; init; } = 15;

    /// <summary>Damage of a strike that passes the accuracy roll.</summary>
    public int MaxDamage { get; init; } = 30;

    /// <summary>Probability threshold of the accuracy roll, 0 to 1.</summary>
    public float Accuracy { get; init; } = 0.8f;

    /// <summary>Shown as the perk "Reach"; the battle does not look at it.</summary>
    public bool Ranged { get; init; }

    public bool FirstStrike { get; init; }

    public bool NormalStrike { get; init; } = true;

    public bool LastStrike { get; init; }

    /// <summary>Excess damage of a strike carries over to further targets.</summary>
    public bool HasSplash { get; init; }

    /// <summary>Targets are chosen weakest first.</summary>
    public bool HasFlanking { get; init; }

    /// <summary>Recruitment cost of one unit.</summary>
    public IReadOnlyList<ResourceItem> Cost { get; init; } = [];

    /// <summary>A camp's single leader with large health.</summary>
    public bool IsBoss { get; init; }

    /// <summary>Cartography the player gains per unit of this type killed.</summary>
    public int CarthographyLoot { get; init; }

    public int MinCampSize { get; init; }

    /// <summary>0 or less: no upper bound.</summary>
    public int MaxCampSize { get; init; }

    public int MinIslandSize { get; init; }

    /// <summary>0 or less: no upper bound.</summary>
    public int MaxIslandSize { get; init; }

    /// <summary>Budget cost of one unit in camp generation and its weight in a battle's duration.</summary>
    public int CampCost { get; init; } = 1;

    /// <summary>No unlock building, or one of its kind stands on some island.</summary>
    public bool IsUnlocked =>
        UnlockBuilding is not { } building
        || IslandManager.Require.Islands.Exists(island => island.HasBuilding(building));

    public string DisplayName => Trans.Translate("Battle", Type.Name());

    public string Description => Trans.Translate("Battle", Type.Name() + "Description");

    /// <summary>Whether the type may stand in a camp with budget <paramref name="totalCount"/> on an island of that size; never a boss.</summary>
    public bool CanBeInCamp(int islandSize, int totalCount) =>
        !IsBoss && InRange(totalCount, MinCampSize, MaxCampSize) && InRange(islandSize, MinIslandSize, MaxIslandSize);

    /// <summary>Whether the type may appear on an island of that size; never a boss.</summary>
    public bool CanBeOnIsland(int islandSize) => !IsBoss && InRange(islandSize, MinIslandSize, MaxIslandSize);

    /// <summary>Whether this boss may lead camps on an island of that size.</summary>
    public bool CanBeBossForIsland(int islandSize) => IsBoss && InRange(islandSize, MinIslandSize, MaxIslandSize);

    /// <summary>Whether the type strikes in the stage; false for a value that is no stage.</summary>
    public bool AttacksAt(EnumAttackStage stage) => stage switch
    {
        EnumAttackStage.FirstStrike => FirstStrike,
        EnumAttackStage.NormalStrike => NormalStrike,
        EnumAttackStage.LastStrike => LastStrike,
        _ => false,
    };

    /// <summary>The perk keys shown for the type, in display order; striking first and last reads as one perk.</summary>
    public List<string> Perks()
    {
        var perks = new List<string>(4);
        if (Ranged)
        {
            perks.Add("Reach");
        }

        if (HasSplash)
        {
            perks.Add("Trample");
        }

        if (HasFlanking)
        {
            perks.Add("Flanking");
        }

        if (FirstStrike && LastStrike)
        {
            perks.Add("DoubleStrike");
            return perks;
        }

        if (FirstStrike)
        {
            perks.Add("FirstStrike");
        }

        if (LastStrike)
        {
            perks.Add("LastStrike");
        }

        return perks;
    }

    /// <summary>Publishes the unit card: names, combat values, perks, unlock state and price.</summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.UpdateInt((int)Type, "Type");
        node.UpdateString(DisplayName, "Name");
        node.UpdateString(Description, "Description");
        node.UpdateSprite(Icon, "Icon");
        node.UpdateSprite(WeaponIcon, "WeaponIcon");
        node.UpdateInt(Health, "Health");
        node.UpdateInt(MinDamage, "MinDamage");
        node.UpdateInt(MaxDamage, "MaxDamage");
        node.UpdateString(string.Format(CultureInfo.CurrentCulture, "{0}%", (int)(Accuracy * 100f)), "Accuracy");
        node.UpdateBool(FirstStrike, "AttacksAtFirstStrike");
        node.UpdateBool(NormalStrike, "AttacksAtNormalStrike");
        node.UpdateBool(LastStrike, "AttacksAtLastStrike");
        node.UpdateBool(HasSplash, "HasSplash");
        node.UpdateBool(HasFlanking, "HasFlanking");
        node.UpdateBool(Ranged, "IsRanged");
        node.UpdateBool(IsBoss, "IsBoss");
        node.UpdateBool(false, "IsSelected");
        node.UpdateList(Perks(), (element, perk) =>
        {
            element.UpdateString(Trans.Translate("Battle", perk), "Name");
            element.UpdateString(Trans.Translate("Battle", perk + "Description"), "Description");
        }, "Perks");
        node.UpdateBool(IsUnlocked, "IsUnlocked");
        if (UnlockBuilding is { } building)
        {
            node.UpdateString(Trans.TranslateFormat("Strings", "Garrison/UnlockText", building.DisplayName), "UnlockText");
        }

        node.UpdateBool(GlobalResourceManager.CanPay(Cost), "CanPay");
        node.UpdateList(Cost, "Cost");
        node.UpdateList(GameEntityData.MissingCost(Cost), "MissingCost");
    }

    public void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        if (Type == EnumUnit.None)
        {
            validation.Error(nameof(Type), "None is no unit type");
        }

        if (Health < 1)
        {
            validation.Error(nameof(Health), "must be at least 1");
        }

        if (MinDamage < 0 || MaxDamage < MinDamage)
        {
            validation.Error(nameof(MaxDamage), "needs 0 <= MinDamage <= MaxDamage");
        }

        if (!(Accuracy >= 0f && Accuracy <= 1f))
        {
            validation.Error(nameof(Accuracy), "must lie between 0 and 1");
        }

        if (CampCost < 1)
        {
            validation.Error(nameof(CampCost), "must be at least 1");
        }

        if (CarthographyLoot < 0)
        {
            validation.Error(nameof(CarthographyLoot), "must not be negative");
        }

        for (var i = 0; i < Cost.Count; i++)
        {
            if (Cost[i].Amount <= 0)
            {
                validation.Error(nameof(Cost) + "[" + i.ToString(CultureInfo.InvariantCulture) + "].Amount", "must be at least 1");
            }
        }
    }

    public override string ToString() => Type.Name();

    // A maximum of 0 or less leaves the range open upwards.
    private static bool InRange(int value, int min, int max) => min <= value && (max <= 0 || value <= max);
}
