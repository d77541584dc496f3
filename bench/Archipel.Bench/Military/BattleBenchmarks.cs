using Archipel.Archipelago;
using Archipel.Content;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.Platform;
using Archipel.Platform.Headless;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.Military;

/// <summary>
/// The largest battle the game can start, fought inside one player action: the assignment limit
/// with the perk for bigger attack groups (150 units of the player's best types) against the
/// strongest boss camp, on the largest island, with the shipped unit values. Snapshots included.
/// </summary>
[MemoryDiagnoser]
public class BattleBenchmarks
{
    private static readonly (EnumUnit Type, int Count)[] Army =
    [
        (EnumUnit.Knight, 30),
        (EnumUnit.Cuirassier, 30),
        (EnumUnit.LongbowArcher, 30),
        (EnumUnit.CrossbowArcher, 30),
        (EnumUnit.Cannoneer, 30),
    ];

    private Scene scene = null!;
    private (EnumUnit Type, int Count)[] camp = [];
    private RandomState start;

    /// <summary>The militia-only case: the most strikes per unit of strength, since militia are cheap and many.</summary>
    [Params(false, true)]
    public bool Militia { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(HeadlessPlatform.Create(log: new MemoryLog()));
        var content = ContentLoader.Load(ContentSchema.ForGame(), BenchFolders.Content());
        GameComposition.Compose(ScenePart.Bindings | ScenePart.Economy | ScenePart.Ascension | ScenePart.Garrison, new GameDevices { Content = content });
        AscensionManager.Require.OwnedPerks = (int)EnumAscensionPerk.BiggerAttackGroup;
        if (BattleManager.AssignLimit != Army.Sum(stack => stack.Count))
        {
            throw new InvalidOperationException("The army no longer fills the assignment limit of " + BattleManager.AssignLimit + ".");
        }

        camp = StrongestCamp();
        start = scene.Platform.Random.State;
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public int ExecuteBattle()
    {
        // Every run fights the same battle.
        scene.Platform.Random.State = start;
        var result = new BattleResult();
        foreach (var (type, count) in Militia ? [(EnumUnit.Militia, BattleManager.AssignLimit)] : Army)
        {
            result.AttackingUnits.Add(new BattleUnit(type, count));
        }

        foreach (var (type, count) in camp)
        {
            result.DefendingUnits.Add(new BattleUnit(type, count));
        }

        result.ExecuteBattle();
        return result.Phases.Count;
    }

    // The largest island the search offers (50) with 200 Cartography spent on it gives its boss
    // sector a budget of 616; the three costliest types it may hold share it, and the island's boss leads them.
    private static (EnumUnit Type, int Count)[] StrongestCamp() =>
    [
        (EnumUnit.OrcCuirassier, 20),
        (EnumUnit.OrcCrossbowArcher, 25),
        (EnumUnit.OrcCannoneer, 20),
        (EnumUnit.OrcBoss4, 1),
    ];
}
