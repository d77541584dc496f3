/*
 * Tests the static lookups that sort resources into categories, globals and unit proxies, match
 * them against a filter and name them in a language. The expectations lean on one another: the
 * list of all resources is checked against the global and unit proxy tests, and the category lists
 * against that list.
 */
using Archipel.Economy;
using Archipel.Military;
using Archipel.Presentation;

namespace Archipel.Tests.Economy;

public sealed class ResourceMethodsTests : SceneTest
{
    /// <summary>
    /// The sizes 18, 17 and 40 add up to 75, not 68, so these categories do not partition All.
    /// Available and the cast value 99 expect an empty list, not an exception.
    /// </summary>
    public static TheoryData<EnumResourceCategory, int> CategorySizes => new()
    {
        { EnumResourceCategory.All, 68 },
        { EnumResourceCategory.Need, 18 },
        { EnumResourceCategory.Material, 17 },
        { EnumResourceCategory.Intermediate, 40 },
        { EnumResourceCategory.Available, 0 },
        { (EnumResourceCategory)99, 0 },
    };

    [Theory]
    [MemberData(nameof(CategorySizes))]
    public void CategoryListsHoldDistinctIslandResources(EnumResourceCategory category, int size)
    {
        var list = ResourceMethods.ResourcesOfCategory(category);

        Assert.Equal(size, list.Count);
        Assert.Equal(size, list.Distinct().Count());
        Assert.All(list, r => Assert.Contains(r, ResourceMethods.AllResources));
    }

    [Fact]
    public void AllResourcesAreEveryValueButTheWildcardTheGlobalsAndTheUnitProxy()
    {
        var expected = Enum.GetValues<EnumResource>()
            .Where(r => r != EnumResource.None && !ResourceMethods.IsGlobal(r) && !ResourceMethods.IsUnitProxy(r));

        // Sorting both sides ignores order but still exposes a duplicate or missing entry; the
        // next line then fixes the order of the first three.
        Assert.Equal(expected.Order(), ResourceMethods.AllResources.Order());
        Assert.Equal([EnumResource.Wood, EnumResource.Fish, EnumResource.Plank], ResourceMethods.AllResources.Take(3));
    }

    [Theory]
    [InlineData(EnumResource.Coin, true, EnumUnit.None)]
    [InlineData(EnumResource.Cartography, true, EnumUnit.None)]
    [InlineData(EnumResource.SolarchPoint, true, EnumUnit.None)]
    [InlineData(EnumResource.Militia, false, EnumUnit.Militia)]
    [InlineData(EnumResource.Wood, false, EnumUnit.None)]
    [InlineData(EnumResource.None, false, EnumUnit.None)]
    public void ClassesOfResources(EnumResource resource, bool global, EnumUnit unit)
    {
        Assert.Equal(global, ResourceMethods.IsGlobal(resource));
        Assert.Equal(unit, ResourceMethods.ToUnit(resource));
        // The proxy test must agree with ToUnit: true exactly when a unit comes back, with None in
        // the out value otherwise.
        Assert.Equal(unit != EnumUnit.None, ResourceMethods.IsUnitProxy(resource, out var proxied));
        Assert.Equal(unit, proxied);
    }

    /// <summary>
    /// The arguments are not interchangeable: None against Wood matches, Wood against None does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(EnumResource.None, EnumResource.Wood, true)]
    [InlineData(EnumResource.Wood, EnumResource.Wood, true)]
    [InlineData(EnumResource.Wood, EnumResource.None, false)]
    [InlineData(EnumResource.Wood, EnumResource.Stone, false)]
    public void NoneMatchesEveryResourceButOnlyAsTheFilter(EnumResource type, EnumResource other, bool matches) =>
        Assert.Equal(matches, ResourceMethods.Matches(type, other));

    [Theory]
    [InlineData("en", EnumResource.Plank, "Planks")]
    [InlineData("de", EnumResource.Plank, "Bretter")]
    [InlineData("de", EnumResource.SolarchPoint, "Solarchenpunkte")]
    public void DisplayNamesComeFromTheResourceTable(string language, EnumResource resource, string name)
    {
        // DisplayName receives no manager, so this one has to exist and have its language set
        // before the call.
        var translations = new TranslationManager();
        translations.SetCurrentLanguage(language);

        Assert.Equal(name, ResourceMethods.DisplayName(resource));
    }
}
