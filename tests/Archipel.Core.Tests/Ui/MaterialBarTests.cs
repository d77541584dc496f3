/*
 * Checks which materials the bar offers, first through the pure function MaterialBar.Choose and
 * then through the running interface. Choose takes stocked materials first, fills free slots with
 * the lowest others and returns them in candidate order. In the interface a building being placed
 * replaces that choice with its own cost, and Published reads the result from the binding tree
 * after an update.
 */
using Archipel.Economy;
using Archipel.Ui;
using Archipel.World;

namespace Archipel.Tests.Ui;

public sealed class MaterialBarTests : UiTest
{
    /// <summary>
    /// Each row gives a name, the stock, the slots, the flag for empty ones and the result. In the
    /// first row Wood and Stone take two of three slots, Plank as the lowest one left takes the
    /// third, and it is listed between them.
    /// </summary>
    public static TheoryData<string, EnumResource[], int, bool, EnumResource[]> Choices => new()
    {
        { "two in stock and three slots: the bar is filled with the next one", [EnumResource.Wood, EnumResource.Stone], 3, false, [EnumResource.Wood, EnumResource.Plank, EnumResource.Stone] },
        { "more in stock than slots: the highest win", [EnumResource.Wood, EnumResource.Plank, EnumResource.Stone, EnumResource.Marble], 3, false, [EnumResource.Plank, EnumResource.Stone, EnumResource.Marble] },
        { "nothing in stock: the lowest fill the bar", [], 3, false, [EnumResource.Wood, EnumResource.Plank, EnumResource.Stone] },
        { "empty ones shown: the highest whatever the stock", [EnumResource.Wood], 2, true, [EnumResource.Tool, EnumResource.Marble] },
        { "more slots than candidates: all of them", [EnumResource.Tool], 1000, false, [EnumResource.Wood, EnumResource.Plank, EnumResource.Stone, EnumResource.Brick, EnumResource.Tool, EnumResource.Marble] },
        { "no slots", [EnumResource.Wood], 0, false, [] },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheBarPrefersStockAndIsAlwaysFull(string name, EnumResource[] inStock, int slots, bool showEmpty, EnumResource[] expected)
    {
        var chosen = MaterialBar.Choose(MaterialBar.DefaultCandidates, resource => inStock.Contains(resource) ? 5 : 0, slots, showEmpty);

        Assert.True(expected.SequenceEqual(chosen), name + ": " + string.Join(", ", chosen));
    }

    [Fact]
    public void TheBarShowsTheMaterialsOfTheBuildingBeingPlacedAndOpensTheStorage()
    {
        Active.Storage.Transact(EnumResource.Wood, 7);
        var house = Define(new GameEntityData { Identifier = "House", Cost = [new(EnumResource.Coin, 5), new(EnumResource.Brick, 2), new(EnumResource.Tool, 1)] });

        Ui.Update(0.016f);
        Assert.Equal([EnumResource.Wood, EnumResource.Plank, EnumResource.Stone], Published());

        Construction.BeginConstruction(house);
        Ui.Update(0.016f);
        // Coins are part of the cost but do not appear in the bar.
        Assert.Equal([EnumResource.Brick, EnumResource.Tool], Published());

        Node("Island", "Current", "Material", "0", "OnClick").InvokeEvent();
        Assert.Equal(EnumDialog.IslandStorage, Ui.OpenDialogIdentifier);
    }

    [Fact]
    public void TheTutorialSetsTheNumberOfSlots()
    {
        Ui.UIMaterialCount = 1;
        Active.Storage.Transact(EnumResource.Plank, 3);

        // Plank wins the only slot over the lower Wood because it is in stock.
        Assert.Equal([EnumResource.Plank], Ui.MainScreen.MaterialBarResources());
    }

    /// <summary>
    /// Slots no longer needed remain in the tree with the value false, so they are filtered out
    /// before their types are read.
    /// </summary>
    private EnumResource[] Published() =>
        [.. Node("Island", "Current", "Material").Children.Where(child => child.LastBoolValue != false).Select(child => (EnumResource)child.T("Type").LastIntValue!.Value)];
}
