/*
 * Checks which fields a building with an EffectEmitter marks, and that the marks are counted per
 * emitter. Most tests build a Well on the active grid and read the flags back from the fields
 * around it. The rejection test instead writes a content file to a temporary folder and expects
 * the load to fail at one JSON path.
 */
using Archipel.Content;
using Archipel.Foundation;
using Archipel.Production;
using Archipel.World;

namespace Archipel.Tests.Production;

public sealed class EffectEmitterTests : BuildingBehaviourTest
{
    /// <summary>
    /// Marked fields are flat x, y pairs. Range 0 gives the building's own field (2, 2), range 1
    /// its eight neighbours without it, and a cutting of 1 drops the four diagonal ones.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 2, 2 })]
    [InlineData(1, 0, new[] { 1, 1, 2, 1, 3, 1, 1, 2, 3, 2, 1, 3, 2, 3, 3, 3 })]
    [InlineData(1, 1, new[] { 2, 1, 1, 2, 3, 2, 2, 3 })]
    public void TheAreaIsTheNeighbourhoodAndTheOwnFieldOnlyAtRangeZero(int range, int cutting, int[] marked)
    {
        Build<EffectEmitter>(Well(range, cutting), 2, 2);

        var expected = Enumerable.Range(0, marked.Length / 2).Select(i => new GridCoordinate(marked[2 * i], marked[(2 * i) + 1])).ToHashSet();
        var actual = Active.Grid.Values.Where(f => f.HasEffect(EnumFieldFlag.DrinkingWaterNearby)).Select(f => f.Coordinate).ToHashSet();
        Assert.Equal(expected, actual);
        // A Well emits two flags, so a field must carry both or neither.
        Assert.All(Active.Grid.Values, f => Assert.Equal(f.HasEffect(EnumFieldFlag.DrinkingWaterNearby), f.HasEffect(EnumFieldFlag.SchoolNearby)));
    }

    [Fact]
    public void OverlappingAreasAddUpAndAMarkGoesWithItsLastEmitter()
    {
        var well = Well(range: 1);
        Build<EffectEmitter>(well, 1, 2);
        Build<EffectEmitter>(well, 3, 2);
        // Field (2, 2) neighbours both wells, so it counts 2, while (0, 2) is reached only by the
        // well on (1, 2).
        var between = Field(Active, 2, 2);
        Assert.Equal(2, between.EffectorCount(EnumFieldFlag.DrinkingWaterNearby));

        Field(Active, 1, 2).Clear();
        Assert.True(between.HasEffect(EnumFieldFlag.DrinkingWaterNearby));
        Assert.False(Field(Active, 0, 2).HasEffect(EnumFieldFlag.DrinkingWaterNearby));

        // Building over the other one replaces it: its marks go with it.
        Active.Build(Field(Active, 3, 2), Define("Shed"));
        Assert.Equal(0, between.EffectorCount(EnumFieldFlag.DrinkingWaterNearby));
        Assert.Empty(Errors);
    }

    [Fact]
    public void MarksAreNotSavedTwice()
    {
        Build<EffectEmitter>(Well(range: 1), 2, 2);

        var loaded = Reload();

        // The count is checked, not just the flag: marks restored from the save and then emitted
        // again would give 2.
        Assert.Equal(1, loaded.GetField(new GridCoordinate(2, 3))!.EffectorCount(EnumFieldFlag.DrinkingWaterNearby));
    }

    [Theory]
    [InlineData("\"Range\": 5", "$.Components[0].Range")]
    [InlineData("\"RangeCornerCutting\": -1", "$.Components[0].RangeCornerCutting")]
    [InlineData("\"EmittedFlags\": [ \"None\" ]", "$.Components[0].EmittedFlags[0]")]
    [InlineData("\"EmittedFlags\": [ \"UsedByGatherer\" ]", "$.Components[0].EmittedFlags[0]")]
    [InlineData("\"EmittedFlags\": [ \"SchoolNearby\", \"SchoolNearby\" ]", "$.Components[0].EmittedFlags[1]")]
    public void AnAreaThatWouldMarkWronglyIsRejected(string property, string path)
    {
        using var folder = new ContentFolder();
        folder.Write("entities/school.json", "{ \"Identifier\": \"School\", \"Components\": [ { \"Type\": \"EffectEmitter\", " + property + " } ] }");

        var failure = Assert.Throws<ContentLoadException>(folder.Load);

        // Exactly one error is allowed, so the properties left out must load without complaint. A
        // repeated flag is reported at its second entry.
        Assert.Equal(path, Assert.Single(failure.Errors).JsonPath);
    }

    private GameEntityData Well(int range, int cutting = 0) =>
        Define("Well", new EffectEmitter
        {
            Range = range,
            RangeCornerCutting = cutting,
            EmittedFlags = [EnumFieldFlag.DrinkingWaterNearby, EnumFieldFlag.SchoolNearby],
        });
}
