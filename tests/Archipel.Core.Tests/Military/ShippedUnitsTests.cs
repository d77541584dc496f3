/*
 * Checks the unit definitions, training buildings and icons in the content folder against rules
 * that the game's code depends on. The content is loaded once and shared by the tests; only the
 * first one also composes a scene, because it asks the garrison manager how it split the units
 * into two sides.
 */
using Archipel.Content;
using Archipel.Economy;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Ui;
using Archipel.World;

namespace Archipel.Tests.Military;

/// <summary>Authoring checks of the shipped unit definitions and training buildings.</summary>
public sealed class ShippedUnitsTests
{
    private static readonly string ContentFolder = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Loaded on first use and then shared, so the tests must treat the definitions as read-only.
    /// </summary>
    private static readonly Lazy<ContentDatabase> Content = new(() => ContentLoader.Load(ContentSchema.ForGame(), ContentFolder));

    [Fact]
    public void EveryUnitTypeHasExactlyOneDefinitionOnItsOwnSide()
    {
        using var scene = new Scene(HeadlessPlatform.Create());
        GameComposition.Compose(ScenePart.Bindings | ScenePart.Economy | ScenePart.Garrison, new GameDevices { Content = Content.Value });
        var garrison = GarrisonManager.Require;

        // Comparing two sorted lists finds a missing type as well as a double one, since either
        // makes the sequences differ.
        Assert.Equal(
            Enum.GetValues<EnumUnit>().Where(unit => unit != EnumUnit.None).Order(),
            garrison.RawUnits.Concat(garrison.EnemyUnits).Select(data => data.Type).Order());
        Assert.All(garrison.RawUnits, data => Assert.True(data.IsAvailableForPlayer, data.Type.Name()));
        Assert.All(garrison.EnemyUnits, data => Assert.False(data.IsAvailableForPlayer, data.Type.Name()));
        Assert.Equal(EnumUnit.Militia, garrison.RawUnits[0].Type);
    }

    [Fact]
    public void EveryTrainedTypeIsUnlockedByTheBuildingThatTrainsItFromAnUnlockedType()
    {
        var units = Content.Value.All<UnitData>().Where(data => data.Type.IsAlliedUnit()).ToDictionary(data => data.Type);
        // Pairs each barrack component with its building, because the checks below need both.
        var barracks = Content.Value.All<GameEntityData>()
            .SelectMany(building => building.Components.OfType<Barrack>().Select(barrack => (building, barrack)))
            .ToList();

        foreach (var data in units.Values.Where(data => data.UnlockBuilding is not null))
        {
            // Fails when no building trains the type and also when two do.
            var (building, barrack) = Assert.Single(barracks, pair => pair.barrack.ProducedUnit == data.Type);
            // The unlocking building must be the very same definition that does the training, or a
            // player could unlock a type without being able to train it there.
            Assert.Same(building, data.UnlockBuilding);
            Assert.True(units.ContainsKey(barrack.ConsumedUnit), data.Type.Name() + " is trained from an undefined type");
            // The building must list the weapon among its inputs, otherwise the weapon could not
            // be stored for training.
            Assert.True(
                building.Components.OfType<InternalStorage>().Single().InputResourceList.Any(line => line.Resource == barrack.ConsumedResource.Resource),
                building.Identifier + " has no room for its weapon");
        }
    }

    [Fact]
    public void EveryIslandSizeHasOneBossAndSomeCampUnits()
    {
        var enemies = Content.Value.All<UnitData>().Where(data => data.Type.IsEnemyUnit()).ToList();

        for (var size = 8; size <= 40; size++)
        {
            // A gap between two bosses' ranges gives none for a size and an overlap gives two;
            // both fail here.
            Assert.Single(enemies, data => data.CanBeBossForIsland(size));
            // A budget of 10 stands for a small camp, which must still find a unit that fits.
            Assert.Contains(enemies, data => data.CanBeInCamp(size, 10));
        }
    }

    [Fact]
    public void EveryUnitAndWeaponIconIsInTheIconSet()
    {
        var icons = IconCatalog.Load(ContentFolder);

        foreach (var data in Content.Value.All<UnitData>())
        {
            Assert.True(icons.FilePath(data.Icon) is not null, data.Type.Name() + ": no icon " + data.Icon);
            // A unit may go without a weapon icon, but its own icon is looked up in every case.
            Assert.True(data.WeaponIcon.Length == 0 || icons.FilePath(data.WeaponIcon) is not null, data.Type.Name() + ": no icon " + data.WeaponIcon);
        }
    }
}
