/*
 * Tests the well and tavern from the content folder that is deployed beside the test binaries, not
 * definitions made up in the test. The constructor loads that folder into Prefabs, and each test
 * then looks the buildings up by identifier. One test builds both near a house field and follows
 * their effects over time; the other reads their texts before and after a language switch.
 */
using Archipel.Content;
using Archipel.Economy;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.World;

namespace Archipel.Tests.Production;

/// <summary>The shipped well and tavern as the player builds them.</summary>
public sealed class ShippedBuildingsTests : BuildingBehaviourTest
{
    public ShippedBuildingsTests() =>
        Prefabs.SetEntities(ContentLoader.Load(ContentSchema.ForGame(), Path.Combine(AppContext.BaseDirectory, "content")));

    [Fact]
    public void AWellGivesWaterAndATavernServesWhileThereIsSchnapps()
    {
        // Stocked before the tavern is built, because the tavern pays its first round on
        // construction; one unit leaves nothing for the second.
        Active.Storage.Transact(EnumResource.Schnapps, 1);
        Build<EffectEmitter>(Prefabs.GetGameEntityPrefab("Well"), 1, 1);
        var tavern = Build<EffectEmitterWithCost>(Prefabs.GetGameEntityPrefab("Tavern"), 4, 4);
        var house = Field(Active, 2, 2);

        Assert.True(house.HasEffect(EnumFieldFlag.DrinkingWaterNearby));
        Assert.True(house.HasEffect(EnumFieldFlag.TavernNearby));

        // One tick past the tavern's next execution, its second round has found no schnapps and
        // the effect is gone, while the well, which consumes nothing, keeps its own.
        RunTo(tavern.NextExecutionAtTick + 1);
        Assert.False(house.HasEffect(EnumFieldFlag.TavernNearby));
        Assert.True(house.HasEffect(EnumFieldFlag.DrinkingWaterNearby));
    }

    [Theory]
    [InlineData("Well", "Brunnen")]
    [InlineData("Tavern", "Taverne")]
    public void TheBuildingsAreNamedInBothLanguages(string identifier, string german)
    {
        var translations = new TranslationManager();
        var definition = Prefabs.GetGameEntityPrefab(identifier);
        Assert.Equal(identifier, definition.DisplayName);
        Assert.NotEqual(identifier + "Description", definition.Description);

        translations.SetCurrentLanguage("de");
        Assert.Equal(german, definition.DisplayName);
        Assert.NotEqual(identifier + "Description", definition.Description);
    }
}
