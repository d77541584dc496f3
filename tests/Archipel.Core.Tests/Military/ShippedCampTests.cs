using Archipel.Content;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.Tests.Archipelago;
using Archipel.World;

namespace Archipel.Tests.Military;

/// <summary>The camps the shipped definitions generate, against the shipped units: the balance a new player meets.</summary>
public sealed class ShippedCampTests : GenerationTest
{
    // What a new player can afford early: 20 militia are 100 coins, which a starting colony
    // earns well within its first half hour.
    private const int EARLY_MILITIA = 20;

    private static readonly string ContentFolder = Path.Combine(AppContext.BaseDirectory, "content");

    public ShippedCampTests()
        : base(withDefinitions: false, ScenePart.Islands | ScenePart.Garrison)
    {
        var content = ContentLoader.Load(ContentSchema.ForGame(), ContentFolder);
        Prefabs.SetEntities(content.All<GameEntityData>());
        GarrisonManager.Require.SetUnits(content);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(42)]
    public void TheWeakestCampBesideTheStartFallsToEarlyMilitiaWithinMinutes(int seed)
    {
        var island = new Island { Name = "Start" };
        Generator.GenerateMap(island, Settings(seed), startingIsland: true);
        var next = island.Sectors.Values
            .Where(sector => !sector.IsConquered && sector.Neighbours.Any(neighbour => neighbour.IsConquered))
            .Select(sector => sector.Center!.Object!.GameComponents.OfType<EnemyCamp>().Single())
            .ToList();
        var weakest = next.MinBy(camp => camp.TotalCount)!;

        var result = new BattleResult();
        result.AttackingUnits.Add(new BattleUnit(EnumUnit.Militia, EARLY_MILITIA));
        result.DefendingUnits.AddRange(weakest.Units.Select(stack => new BattleUnit(stack.Type, stack.Count)));
        result.ExecuteBattle();

        Assert.True(result.HasWon, string.Join(", ", weakest.Units));
        Assert.InRange(result.Duration, 1, 15 * 60);
        Assert.All(next, camp => Assert.False(camp.HasBoss));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(42)]
    public void TheBossCampOfAStartingIslandHoldsAgainstAFullAttackOfMilitiaButNotAgainstTrainedRecruits(int seed)
    {
        var island = new Island { Name = "Start" };
        Generator.GenerateMap(island, Settings(seed), startingIsland: true);
        var boss = island.Sectors.Values.Where(sector => !sector.IsConquered)
            .Select(sector => sector.Center!.Object!.GameComponents.OfType<EnemyCamp>().Single())
            .Single(camp => camp.HasBoss);

        // However the draws fall: a hundred militia are all one attack may send, and cost next to
        // nothing by then; forty recruits in the same attack are what a barracks trains in the mid game.
        for (var draw = 0; draw < 20; draw++)
        {
            Assert.False(Fight(boss, (EnumUnit.Militia, BattleManager.AssignLimit)).HasWon, "draw " + draw);
            Assert.True(Fight(boss, (EnumUnit.Recruit, 40), (EnumUnit.Militia, BattleManager.AssignLimit - 40)).HasWon, "draw " + draw);
        }
    }

    [Fact]
    public void EveryCampOfALargeIslandHoldsUnitsAndItsBossSectorABoss()
    {
        var settings = Settings(7, 30);
        settings.SectorMaximumUnitStrength = 300;
        settings.SectorMinimumUnitStrength = 60;
        var island = Generate(settings);

        var camps = island.Sectors.Values.Where(sector => !sector.IsConquered)
            .Select(sector => sector.Center!.Object!.GameComponents.OfType<EnemyCamp>().Single())
            .ToList();

        Assert.All(camps, camp => Assert.True(camp.TotalCount > 0));
        Assert.All(camps, camp => Assert.Equal(camp.GuardedSectorID, camp.Field!.SectorID));

        // The boss of the island and a mid-boss halfway there.
        Assert.Equal(2, camps.Count(camp => camp.HasBoss));
    }

    private static BattleResult Fight(EnemyCamp camp, params (EnumUnit Type, int Count)[] attackers)
    {
        var result = new BattleResult();
        result.AttackingUnits.AddRange(attackers.Select(unit => new BattleUnit(unit.Type, unit.Count)));
        result.DefendingUnits.AddRange(camp.Units.Select(stack => new BattleUnit(stack.Type, stack.Count)));
        result.ExecuteBattle();
        return result;
    }
}
