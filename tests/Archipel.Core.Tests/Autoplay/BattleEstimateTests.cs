using Archipel.Autoplay;
using Archipel.Content;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Platform;
using Archipel.Tests.Military;

namespace Archipel.Tests.Autoplay;

/// <summary>
/// The autoplayer's reckoning against the battle itself, on the shipped units: an attack it
/// calls safe must win nearly always, one it calls lost must nearly always lose, and reckoning
/// must never draw from the game's generator.
/// </summary>
public sealed class BattleEstimateTests : MilitaryTest
{
    // Battles fought per matchup, each from its own generator state.
    private const int Draws = 40;

    private static readonly Lazy<ContentDatabase> Content =
        new(() => ContentLoader.Load(ContentSchema.ForGame(), Path.Combine(AppContext.BaseDirectory, "content")));

    public BattleEstimateTests() => Garrison.SetUnits(Content.Value);

    [Theory]
    // The camps beside a start and the ones behind them, what the autoplayer sends at them, and armies too small.
    [InlineData("3 Militia", "2 OrcMilita", true)]
    [InlineData("30 Militia", "26 OrcMilita", true)]
    [InlineData("21 Militia", "12 OrcRecruit", true)]
    [InlineData("51 Militia", "32 OrcMilita, 8 OrcRecruit", true)]
    [InlineData("20 Recruit, 20 Militia", "15 OrcRecruit, 10 OrcArcher", true)]
    [InlineData("100 Militia", "1 OrcBoss", true)]
    [InlineData("10 Militia", "14 OrcMilita", false)]
    [InlineData("2 Militia", "6 OrcMilita", false)]
    [InlineData("5 Militia", "1 OrcBoss", false)]
    public void AnAttackCalledSafeWinsAndOneCalledLostLosesWhateverTheDraws(string attackers, string defenders, bool safe)
    {
        var attacking = Parse(attackers);
        var defending = Parse(defenders);
        var before = Platform.Random.State;

        var outlook = BattleEstimate.Estimate(attacking, defending, Garrison, safe ? Commander.SAFETY : 1);

        Assert.Equal(before, Platform.Random.State);
        Assert.Equal(safe, outlook.Wins);
        var won = 0;
        for (var seed = 0; seed < Draws; seed++)
        {
            Platform.Random.State = new SeededRandom(seed).State;
            var battle = new BattleResult();
            battle.AttackingUnits.AddRange(attacking.Select(unit => new BattleUnit(unit.Type, unit.Count)));
            battle.DefendingUnits.AddRange(defending.Select(unit => new BattleUnit(unit.Type, unit.Count)));
            battle.ExecuteBattle();
            won += battle.HasWon ? 1 : 0;
        }

        // Nine in ten either way: the margin is there for the unlucky draws, not to make a coin toss safe.
        Assert.InRange(safe ? won : Draws - won, Draws * 9 / 10, Draws);
    }

    private static List<(EnumUnit Type, int Count)> Parse(string units) =>
        [.. units.Split(", ").Select(unit => unit.Split(' ')).Select(parts => (Enum.Parse<EnumUnit>(parts[1]), int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture)))];
}
