/*
 * Generates whole islands and checks the rules they must keep: a reachable start on the coast,
 * guarded sectors, deposits, fertilities, bosses and coast shapes. Some tests sweep over seeds and
 * test properties, others pin a digest, and the last ones make generation fail. Each test sets
 * settings, owned perks or prefabs first, because generation reads them during the call, and then
 * inspects the island and the Camps journal. Several tests also compare the shared random state
 * before and after, since generation must leave it unchanged.
 */
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.World;

namespace Archipel.Tests.Archipelago;

public sealed class MapGeneratorTests : GenerationTest
{
    public static TheoryData<int> Seeds()
    {
        var seeds = new TheoryData<int>();
        for (var seed = 1; seed <= 50; seed++)
        {
            seeds.Add(seed * 7919);
        }

        return seeds;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void EveryIslandKeepsTheRulesOfAPlayableStart(int seed)
    {
        // The remainder of the seed spreads the cases over four sizes: 7919 leaves 3 and gives 28,
        // 15838 leaves 2 and gives 24, and the next two give 20 and 16.
        var settings = Settings(seed, size: 16 + (seed % 4) * 4);
        settings.MountainCount = 2;
        settings.DepositTypeCount = 3;
        settings.DepositExtraCount = 1;
        settings.DepositPool.Clear();
        foreach (var deposit in new[] { EnumDeposit.Clay, EnumDeposit.Salpetre, EnumDeposit.Copper })
        {
            settings.DepositPool.Add(deposit);
        }

        settings.FertilityTypeCount = 3;
        // Puts the shared generator in a known state, which generation has to hand back although
        // it draws its own numbers from the settings.
        SharedRandom.InitState(seed);
        var before = SharedRandom.State;

        var island = Generate(settings);

        Assert.Equal(before, SharedRandom.State);
        Assert.False(island.IsStartingIsland);
        Assert.Same(settings, island.MapSettings);

        // The coast is at most three fields deep.
        Assert.All(island.Grid.Values.Where(f => EdgeDistance(f.Coordinate, settings.MapSize) >= 4), f => Assert.True(f.IsLand, f + " is water"));

        // Single also fails if a second sector holds a trading post.
        var start = island.Sectors.Values.Single(s => s.Fields.Any(f => f.Object?.Prefab.Identifier == MapGenerator.KONTOR));
        var kontor = island.GetField(island.StartCoordinate)!;
        Assert.Equal(MapGenerator.KONTOR, kontor.Object?.Prefab.Identifier);
        Assert.True(start.IsConquered);
        Assert.True(kontor.IsUnlocked && kontor.IsBuildableLand && kontor.IsReachable);
        Assert.True(kontor.NeighbourTypeCount([EnumTileType.Water]) > 0, "the trading post stands on the coast");
        Assert.True(island.Sectors.Values.Where(s => s.IsConquered).Sum(s => s.FieldCount) >= settings.SectorMinimumUnlockedFields);

        Assert.All(island.Sectors.Values, sector =>
        {
            Assert.True(sector.Center!.IsReachable);
            // Unlocking goes by whole sectors: a field is unlocked exactly when its sector is
            // conquered.
            Assert.All(sector.Fields, f => Assert.Equal(sector.IsConquered, f.IsUnlocked));
        });
        var locked = island.Sectors.Values.Where(s => !s.IsConquered).ToList();
        Assert.All(locked, sector => Assert.Equal(MapGenerator.SECTOR_CAMP, sector.Center!.Object?.Prefab.Identifier));
        // Compares order as well as content, so camps must be created in the order in which the
        // island lists its locked sectors. The cast matches the nullable ID in the journal.
        Assert.Equal(locked.Select(s => (int?)s.ID), Camps.Select(c => c.GuardedSectorID));
        // Single demands exactly one GenerateUnits call per camp.
        Assert.All(Camps, camp => Assert.InRange(camp.Units.Single().TotalCount, settings.SectorMinimumUnitStrength, settings.SectorMaximumUnitStrength));
        // One camp gets the boss sized by the map width. Wide maps may have another camp with a
        // smaller boss, which this check lets pass.
        Assert.Single(Camps, camp => camp.Bosses.Contains(settings.MapSize.x));

        // Clay and salpetre always find a field; copper needs the foot of a mountain face.
        Assert.Subset(settings.DepositPool.ToHashSet(), island.DepositTypes.ToHashSet());
        Assert.Contains(EnumDeposit.Clay, island.DepositTypes);
        Assert.Contains(EnumDeposit.Salpetre, island.DepositTypes);
        // The upper bound is the 3 kinds plus the 1 extra.
        Assert.InRange(island.DepositCount, 3, 4);
        // The expression yields the field itself when a forest stands on the deposit, so a failure
        // message names the field instead of just saying false.
        Assert.All(island.Grid.Values.Where(f => f.IsDeposit), f => Assert.Null(f.Object is { Prefab.Identifier: MapGenerator.FOREST } ? f : null));

        Assert.Equal(3, island.Fertilities.Count);
        // The fertilities must come out sorted, in whatever order they were drawn.
        Assert.Equal(island.Fertilities.Order(), island.Fertilities);
        Assert.Contains(EnumFertility.Potatoes, island.Fertilities);
        Assert.Contains(EnumFertility.Linseed, island.Fertilities);
    }

    // Any change to the order or outcome of generation shows here first. The pins use the stand-in
    // camp of the test fixture, which draws nothing; the real camp draws its units from the same
    // generator, so islands from the shipped definitions differ once it lands.
    [Theory]
    [InlineData(1, 20, "47a20d1e4a9fea21")]
    [InlineData(42, 24, "76b72956a75c236e")]
    [InlineData(7, 12, "d1f3c51c2574a8c8")]
    public void TheSameSettingsGiveTheSameIsland(int seed, int size, string expected)
    {
        var settings = Settings(seed, size);

        var first = Digest(Generate(settings));
        // Uses the same settings object again. If generation advanced the state stored in it, the
        // second island would differ.
        var again = Digest(Generate(settings));

        Assert.Equal(first, again);
        Assert.Equal(expected, first);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 3, true)]
    [InlineData(-1, 2, true)]
    public void NoDepositKindsMeansNoDepositsAndNoDraws(int typeCount, int extraCount, bool otherPool)
    {
        // The reference asks for zero kinds and keeps the default pool. A draw made for deposits
        // in the other run would shift the later random decisions and so change the digest.
        var reference = Settings(5);
        reference.DepositTypeCount = 0;
        var settings = Settings(5);
        settings.DepositTypeCount = typeCount;
        settings.DepositExtraCount = extraCount;
        if (otherPool)
        {
            // Added to the default pool, so the row differs from the reference in its pool as well
            // as in its counts.
            settings.DepositPool.Add(EnumDeposit.Reef);
            settings.DepositPool.Add(EnumDeposit.Clay);
        }

        var island = Generate(settings);

        Assert.Equal(0, island.DepositCount);
        Assert.Equal(Digest(Generate(reference)), Digest(island));
    }

    [Fact]
    public void APoolLargerThanTheKindCountOnlyYieldsPoolKinds()
    {
        EnumDeposit[] pool = [EnumDeposit.Clay, EnumDeposit.Salpetre, EnumDeposit.Reef, EnumDeposit.Iron];
        for (var seed = 1; seed <= 10; seed++)
        {
            var settings = Settings(seed);
            settings.DepositTypeCount = 2;
            settings.DepositPool.Clear();
            foreach (var deposit in pool)
            {
                settings.DepositPool.Add(deposit);
            }

            var island = Generate(settings);

            // With 2 kinds asked from a pool of 4, the check is only that nothing outside the pool
            // turns up; it does not count the kinds.
            Assert.Subset(pool.ToHashSet(), island.DepositTypes.ToHashSet());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAStartAreaTheTradingPostCostIsCredited(bool startResources)
    {
        Ascension.OwnedPerks = startResources ? (int)EnumAscensionPerk.StartResources : 0;
        var settings = Settings(11);
        // With no unlocked fields required, no sector is conquered and there is no place for a
        // trading post, so its cost is credited instead.
        settings.SectorMinimumUnlockedFields = 0;

        var island = Generate(settings);

        Assert.All(island.Sectors.Values, sector => Assert.False(sector.IsConquered));
        Assert.DoesNotContain(island.Grid.Values, f => f.Object?.Prefab.Identifier is MapGenerator.KONTOR or MapGenerator.KONTOR_WITH_ASCENSION);
        // Coins go to the global storage and the other resources to the storage of the island.
        Assert.Equal(50, GlobalResourceManager.GlobalStorage.Balance(EnumResource.Coin));
        Assert.Equal(20, island.Storage.Balance(EnumResource.Wood));
        Assert.Equal(10, island.Storage.Balance(EnumResource.Stone));
        // With the perk, the 7 planks of the second trading post come on top of the normal cost;
        // they do not replace it.
        Assert.Equal(startResources ? 7 : 0, island.Storage.Balance(EnumResource.Plank));
        // No sector is conquered, so each one gets a camp.
        Assert.Equal(island.Sectors.Count, Camps.Count);
    }

    [Fact]
    public void TheStartResourcesPerkBuildsTheOtherTradingPost()
    {
        Ascension.OwnedPerks = (int)EnumAscensionPerk.StartResources;

        var island = Generate(Settings(3));

        Assert.Equal(MapGenerator.KONTOR_WITH_ASCENSION, island.GetField(island.StartCoordinate)!.Object?.Prefab.Identifier);
        // The trading post was built, so its cost must not be credited as well.
        Assert.Equal(0, island.Storage.Balance(EnumResource.Wood));
    }

    [Theory]
    [InlineData(false, 20, 2)]
    [InlineData(true, 26, 4)]
    public void TheStartingIslandComesFromTheDefaultsAndThePerk(bool betterStart, int size, int fertilities)
    {
        Ascension.OwnedPerks = betterStart ? (int)EnumAscensionPerk.BetterStartingIsland : 0;

        // Null selects the starting island, whose settings the generator chooses. The perk must be
        // set before this call to have an effect.
        var island = Generate(null);

        Assert.True(island.IsStartingIsland);
        Assert.Equal(new GridCoordinate(size, size), island.MapSettings!.MapSize);
        Assert.Equal(fertilities, island.Fertilities.Count);
        // The starting island uses its whole fertility pool, so nothing is left to chance here
        // except the order, which is sorted.
        Assert.Equal(island.MapSettings.FertilityPool.Order(), island.Fertilities);
        Assert.Subset(island.MapSettings.DepositPool.ToHashSet(), island.DepositTypes.ToHashSet());

        // The mountain grows in the top right, away from the start in the bottom left.
        Assert.All(island.Grid.Values.Where(f => f.Type == EnumTileType.Mountain), f => Assert.True(f.Coordinate.x + f.Coordinate.y > size, f.ToString()));

        // Camps of the first island are made for size 12 whatever its width, so it has no second boss.
        Assert.All(Camps, camp => Assert.Equal(MapGenerator.STARTING_ISLAND_CAMP_SIZE, camp.Units.Single().IslandSize));
        // The camps together receive exactly one boss, of the fixed camp size and not of the map
        // width.
        Assert.Equal([MapGenerator.STARTING_ISLAND_CAMP_SIZE], Camps.SelectMany(camp => camp.Bosses));
    }

    [Theory]
    [InlineData(17, null)]
    [InlineData(18, 14)]
    [InlineData(30, 22)]
    public void WideIslandsGetASecondBossHalfway(int size, int? midBoss)
    {
        var island = Generate(Settings(8, size));

        var bosses = Camps.Where(camp => camp.Bosses.Count > 0).ToList();
        Assert.Equal(midBoss is null ? 1 : 2, bosses.Count);
        // Compares the whole list, so the camp must have been given this boss and no other.
        Assert.Single(bosses, camp => camp.Bosses.SequenceEqual([size]));
        if (midBoss is { } expected)
        {
            Assert.Single(bosses, camp => camp.Bosses.SequenceEqual([expected]));
        }

        var boss = bosses.Single(camp => camp.Bosses.SequenceEqual([size]));
        var bossSector = island.GetSector(boss.GuardedSectorID!.Value);
        // The main boss sits in a sector at the greatest distance from the start; other sectors
        // may share that distance.
        Assert.Equal(island.Sectors.Values.Max(s => s.SectorDistanceToStart), bossSector.SectorDistanceToStart);
    }

    [Fact]
    public void CampsFartherFromTheStartAreStronger()
    {
        var island = Generate(Settings(21, 30));

        // The camp with the main boss is removed before grouping, so a ring that holds only that
        // camp drops out. Each remaining ring is reduced to its average unit count, nearest ring
        // first.
        var byRing = Camps
            .Where(camp => !camp.Bosses.Contains(30))
            .GroupBy(camp => island.GetSector(camp.GuardedSectorID!.Value).SectorDistanceToStart)
            .OrderBy(ring => ring.Key)
            .Select(ring => ring.Average(camp => camp.Units.Single().TotalCount))
            .ToList();
        Assert.True(byRing.Count >= 3);
        // Only the outermost and innermost averages are compared, because the rings between them
        // may vary with the random draws.
        Assert.True(byRing[^1] > byRing[0], string.Join(", ", byRing));
    }

    [Fact]
    public void TheCoastKeepsOnlyShapesTheArtCanDraw()
    {
        // Art without one-field channels: water between land on two opposite sides.
        Generator.WaterGroundTile = EdgeTileMaskSet.Where(mask => (mask & 0xF0) is not (0b1010_0000 or 0b0101_0000));
        // The mask set above looks only at the upper four bits: 0b1010_0011 is refused because
        // they are 1010, while 0b1110_0000 is allowed. It has to be in place before the first
        // island is generated.
        for (var seed = 1; seed <= 10; seed++)
        {
            var island = Generate(Settings(seed));

            var size = island.MapSize;
            // Fields on the very edge of the map, at distance 0, are left out.
            Assert.All(
                island.Grid.Values.Where(f => f.Type == EnumTileType.Water && EdgeDistance(f.Coordinate, size) > 0),
                f => Assert.True(Generator.WaterGroundTile.HasSprite(f.NeighbourTypeMask([EnumTileType.Water])), f.ToString()));
        }
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(4, 3)]
    public void UnusableSettingsFailBeforeTheIslandIsTouched(int sectorSize, int mapSize)
    {
        // Starts with four fields, so the count further down shows whether the failed call cleared
        // or replaced the grid.
        var island = MakeIsland(2, 2);
        island.Name = "Kept";
        // One row has a sector size of zero, the other a map of 3 by 3 fields with sectors of size
        // 4.
        var settings = Settings(1, mapSize);
        settings.SectorSize = sectorSize;
        var before = SharedRandom.State;

        Assert.Throws<ArgumentException>(() => Generator.GenerateMap(island, settings));

        Assert.Equal(4, island.Grid.Count);
        Assert.Null(island.MapSettings);
        Assert.Equal(before, SharedRandom.State);
    }

    [Fact]
    public void AFailedGenerationPutsTheGeneratorStateBack()
    {
        // Without the forest definition the lookup fails after generation has begun, unlike the
        // settings that are rejected up front.
        Prefabs.SetEntities(Prefabs.Entities.Where(entity => entity.Identifier != MapGenerator.FOREST));
        var before = SharedRandom.State;
        var island = new Island();

        Assert.Throws<KeyNotFoundException>(() => Generator.GenerateMap(island, Settings(2)));

        Assert.Equal(before, SharedRandom.State);
        // After a failure the generator must let go of the island and the island must no longer
        // count as generating, or both would stay stuck in a run that has ended.
        Assert.Null(Generator.Island);
        Assert.False(island.IsGenerating);
    }
}
