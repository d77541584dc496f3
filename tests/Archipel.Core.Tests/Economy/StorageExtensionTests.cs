/*
 * Checks how a building with a StorageExtension raises the caps of a storage while it stands and
 * lowers them again when its field is cleared. The runtime tests define such a building, place it
 * on the active island and compare caps and balances before and after removal. The last test loads
 * broken content instead and expects the loader to refuse it.
 */
using Archipel.Archipelago;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Tests.Content;

namespace Archipel.Tests.Economy;

public sealed class StorageExtensionTests : EconomyTest
{
    private readonly AscensionManager perks;

    /// <summary>
    /// The base constructor has to set up the Ascension part first, since Require is read straight
    /// after it.
    /// </summary>
    public StorageExtensionTests()
        : base(ScenePart.Ascension) => perks = AscensionManager.Require;

    [Theory]
    // perk owned at placement, perk owned at removal -> cap while standing
    [InlineData(false, false, 150)]
    [InlineData(false, true, 150)]
    [InlineData(true, false, 200)]
    [InlineData(true, true, 200)]
    public void RemovalTakesBackExactlyWhatPlacementAdded(bool perkAtPlacement, bool perkAtRemoval, int standing)
    {
        perks.OwnedPerks = perkAtPlacement ? (int)EnumAscensionPerk.BiggerIslandStorage : 0;
        var wood = Active.Storage.Cap(EnumResource.Wood);
        var shed = Define("Shed", new StorageExtension { Space = [new(EnumResource.Wood, 50)] });
        Active.InstantiateToGrid(shed, new GridCoordinate(0, 0));
        // The base cap is 100, so a Space of 50 gives 150, and 200 when the perk is owned at
        // placement. Removal must then take back that same 50 or 100: if it went by the perk owned
        // at removal, the row true, false would end at 150 rather than 100.
        Assert.Equal(wood - 100 + standing, Active.Storage.Cap(EnumResource.Wood));
        Assert.Equal(wood, Active.Storage.Cap(EnumResource.Fish));

        perks.OwnedPerks = perkAtRemoval ? (int)EnumAscensionPerk.BiggerIslandStorage : 0;
        Field(Active, 0, 0).Clear();

        Assert.Equal(wood, Active.Storage.Cap(EnumResource.Wood));
    }

    [Fact]
    public void AnExtensionForEveryGoodRaisesEveryItemAndItsRemovalCutsWhatNoLongerFits()
    {
        // None as the resource applies the 50 to each item of the storage.
        var warehouse = Define("Store", new StorageExtension { Space = [new(EnumResource.None, 50)] });
        Active.InstantiateToGrid(warehouse, new GridCoordinate(0, 0));
        Assert.All(Active.Storage.ResourceList, item => Assert.Equal(150, item.Cap));
        Active.Storage.Transact(EnumResource.Stone, 140);

        Field(Active, 0, 0).Clear();

        Assert.All(Active.Storage.ResourceList, item => Assert.Equal(100, item.Cap));
        Assert.Equal(100, Active.Storage.Balance(EnumResource.Stone));
    }

    [Fact]
    public void AGlobalExtensionAtTheLargestCapLeavesItThereWhenRemoved()
    {
        var vault = Define("Vault", new StorageExtension { GlobalStorage = true, Space = [new(EnumResource.Coin, 100)] });
        Global.Transact(EnumResource.Coin, int.MaxValue);

        var extension = Place<StorageExtension>(Active, vault, 0, 0);
        Assert.Same(Global, extension.TargetStorage);
        // The cap is already int.MaxValue, so nothing could be added and no change is recorded.
        // Removal therefore has nothing to subtract; taking off 100 regardless would lower the
        // cap.
        Assert.Empty(extension.AppliedChanges);
        Field(Active, 0, 0).Clear();

        Assert.Equal(int.MaxValue, Global.Cap(EnumResource.Coin));
        Assert.Equal(int.MaxValue, Global.Balance(EnumResource.Coin));
    }

    [Theory]
    [InlineData("'GlobalStorage': true, 'Space': [ { 'Resource': 'Wood', 'Amount': 5 } ]")]
    [InlineData("'Space': [ { 'Resource': 'Coin', 'Amount': 5 } ]")]
    [InlineData("'Space': [ { 'Resource': 'Militia', 'Amount': 5 } ]")]
    public void AnExtensionOfAGoodItsStorageDoesNotKeepStopsTheLoad(string fields)
    {
        using var content = new ContentFolderFixture();
        content.Write("entities/broken.json", "{ 'Identifier': 'Broken', 'Components': [ { 'Type': 'StorageExtension', " + fields + " } ] }");

        var failure = Assert.Throws<ContentLoadException>(() => ContentLoader.Load(ContentSchema.ForGame(), content.Root));

        // The error must point at the resource of the entry, not merely at the component.
        Assert.Contains(failure.Errors, e => e.JsonPath.EndsWith("Space[0].Resource", StringComparison.Ordinal));
    }
}
