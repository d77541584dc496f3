using Archipel.Content;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Presentation;

namespace Archipel.Population;

/// <summary>
/// The authored description of one population tier, read from data/tiers: the size of its houses,
/// what it produces, and its basic and luxury needs. Read-only at run time.
/// </summary>
[ContentDefinition("tiers", Key = nameof(Tier))]
public sealed class PopulationTierData : IValidatedContent, ILiveBindingObject
{
    public required EnumPopulationTier Tier { get; init; }

    /// <summary>Inhabitants of a full house.</summary>
    public int PopulationPerHouse { get; init; } = 10;

    /// <summary>A global resource, or the unit proxy for a tier that raises militia.</summary>
    public EnumResource ProducedResource { get; init; } = EnumResource.Coin;

    public PopulationWantsData BasicNeeds { get; init; } = new();

    public PopulationWantsData LuxuryNeeds { get; init; } = new();

    public string DisplayName => Tier.DisplayName();

    /// <summary>Publishes "Tier", "Name" and "Icon".</summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.UpdateInt((int)Tier, "Tier");
        node.UpdateString(DisplayName, "Name");
        node.UpdateSprite(Tier.Icon(), "Icon");
    }

    public void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        if (PopulationPerHouse < House.MinimalPopulation)
        {
            validation.Error(nameof(PopulationPerHouse), "must be at least " + House.MinimalPopulation + ", the population no house drops below");
        }

        if (!ResourceMethods.IsGlobal(ProducedResource) && !ResourceMethods.IsUnitProxy(ProducedResource))
        {
            validation.Error(nameof(ProducedResource), "must be a global resource or a unit, not " + ResourceMethods.Name(ProducedResource));
        }

        CheckGroup(validation, nameof(BasicNeeds), BasicNeeds);
        CheckGroup(validation, nameof(LuxuryNeeds), LuxuryNeeds);
    }

    public override string ToString() => Tier.Name();

    /// <summary>Reports a negative fraction.</summary>
    internal static void CheckFraction(ContentValidation validation, string property, Rational value)
    {
        if (value.Numerator != 0 && (value.Numerator < 0) != (value.Denominator < 0))
        {
            validation.Error(property, "must not be negative");
        }
    }

    // One good or service twice in a group would be paid or counted twice.
    private static void CheckGroup(ContentValidation validation, string group, PopulationWantsData wants)
    {
        var goods = new HashSet<EnumResource>();
        for (var i = 0; i < wants.ConsumedResources.Count; i++)
        {
            if (!goods.Add(wants.ConsumedResources[i].ConsumedResource))
            {
                validation.Error(group + ".ConsumedResources[" + i + "].ConsumedResource", "names a good the group already consumes");
            }
        }

        var flags = new HashSet<World.EnumFieldFlag>();
        for (var i = 0; i < wants.Effects.Count; i++)
        {
            if (!flags.Add(wants.Effects[i].Flag))
            {
                validation.Error(group + ".Effects[" + i + "].Flag", "names a service the group already wants");
            }
        }
    }
}
