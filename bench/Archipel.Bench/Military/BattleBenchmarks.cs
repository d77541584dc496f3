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
/// strongest boss camp generation makes, on the largest island, with the shipped unit values.
/// Snapshots included.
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
        var probe = new BattleResult();
        ExecuteInto(probe);
        Console.WriteLine("// Camp: " + string.Join(", ", camp.Select(stack => stack.Type.Name() + " x" + stack.Count))
            + "; won: " + probe.HasWon + ", phases: " + probe.Phases.Count + ", rounds: " + (probe.Phases.Count > 0 ? probe.Phases[^1].Round : 0));
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public int ExecuteBattle()
    {
        var result = new BattleResult();
        ExecuteInto(result);
        return result.Phases.Count;
    }

    private void ExecuteInto(BattleResult result)
    {
        // Every run fights the same battle.
        scene.Platform.Random.State = start;
        foreach (var (type, count) in Militia ? [(EnumUnit.Militia, BattleManager.AssignLimit)] : Army)
        {
            result.AttackingUnits.Add(new BattleUnit(type, count));
        }

        foreach (var (type, count) in camp)
        {
            result.DefendingUnits.Add(new BattleUnit(type, count));
        }

        result.ExecuteBattle();
    }

    /// <summary>Sector budget of the boss camp on the largest island the search offers (50), with 200 Cartography spent on it.</summary>
    public const int BOSS_SECTOR_BUDGET = 616;

    public const int LARGEST_ISLAND = 50;

    // Of the camps generation makes for that sector from 200 generator states, the one whose units
    // carry the most health times expected damage.
    private static (EnumUnit Type, int Count)[] StrongestCamp()
    {
        var registry = GarrisonManager.Require;
        var random = Scene.Require.Platform.Random;
        var camp = new EnemyCamp();
        (EnumUnit Type, int Count)[] strongest = [];
        var most = -1.0;
        for (var seed = 0; seed < 200; seed++)
        {
            random.InitState(seed);
            camp.GenerateUnits(LARGEST_ISLAND, BOSS_SECTOR_BUDGET);
            camp.AddBoss(LARGEST_ISLAND);
            var strength = camp.Units.Sum(stack =>
            {
                var data = registry.GetUnitData(stack.Type);
                return (double)stack.Count * data.Health * ((data.Accuracy * data.MaxDamage) + ((1 - data.Accuracy) * data.MinDamage));
            });
            if (strength > most)
            {
                most = strength;
                strongest = [.. camp.Units.Select(stack => (stack.Type, stack.Count))];
            }
        }

        return strongest;
    }
}
