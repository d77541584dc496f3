using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.Tests.Military;
using static Archipel.Archipelago.IslandSearchManager;

namespace Archipel.Tests.Archipelago;

/// <summary>An economy with unit definitions, the fleet and an island search begun; the dialog's steppers found by place.</summary>
public abstract class IslandSearchTest : MilitaryTest
{
    protected IslandSearchTest(ScenePart more = ScenePart.None)
        : base(ScenePart.Notifications | ScenePart.Ascension | ScenePart.Fleet | more)
    {
        Search = IslandSearchManager.Require;
        Search.Reset();
    }

    protected IslandSearchManager Search { get; }

    protected IslandParameter Size => Search.Sections()[0].Parameters[0];

    protected IslandParameter Mountains => Search.Sections()[0].Parameters[1];

    protected IslandParameter FertilityCount => Search.Sections()[1].Parameters[0];

    protected IslandParameter DepositCount => Search.Sections()[2].Parameters[0];

    protected IslandParameter DepositSpots => Search.Sections()[2].Parameters[1];

    protected IslandOption[] Fertilities => Search.Sections()[1].Options;

    protected IslandOption[] Deposits => Search.Sections()[2].Options;

    protected static void SetCartography(int amount)
    {
        var storage = GlobalResourceManager.GlobalStorage;
        storage.Transact(EnumResource.Cartography, amount - storage.Balance(EnumResource.Cartography));
    }

    /// <summary>Steps a stepper (fresh each time) <paramref name="times"/> times; each step must be taken.</summary>
    protected static void Step(Func<IslandParameter> parameter, int times)
    {
        for (var i = 0; i < Math.Abs(times); i++)
        {
            Assert.True(times > 0 ? parameter().Inc() : parameter().Dec(), "step " + (i + 1) + " of " + times + " was refused");
        }
    }

    /// <summary>Grows the island to <paramref name="width"/> with a budget that never runs out.</summary>
    protected void GrowTo(int width)
    {
        SetCartography(100000);
        Step(() => Size, (width - Search.Settings!.MapSize.x) / 2);
    }
}
