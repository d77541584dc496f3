/*
 * Checks that owned perks are kept as bits of one integer, and how that integer is queried, saved
 * and loaded. Creating a manager is enough for the static Has to see its perks.
 */
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Persistence;

namespace Archipel.Tests.Archipelago;

public sealed class AscensionManagerTests : SceneTest
{
    /// <summary>
    /// One shared bit is enough: 4 satisfies a pair of perks. None has no bits, so even 2047 does
    /// not match it, and 1023 holds only the bits below 1024.
    /// </summary>
    [Theory]
    [InlineData(0, EnumAscensionPerk.None, false)]
    [InlineData(2047, EnumAscensionPerk.None, false)]
    [InlineData(0, EnumAscensionPerk.Flagship, false)]
    [InlineData(1, EnumAscensionPerk.Flagship, true)]
    [InlineData(1024, EnumAscensionPerk.BiggerGarrison, true)]
    [InlineData(1023, EnumAscensionPerk.BiggerGarrison, false)]
    [InlineData(4, EnumAscensionPerk.ExtraIslands | EnumAscensionPerk.FasterShips, true)]
    public void HasPerkWhenAnyOfItsBitsIsOwned(int owned, EnumAscensionPerk perk, bool expected)
    {
        var manager = new AscensionManager { OwnedPerks = owned };
        Assert.Equal(expected, manager.HasPerk(perk));
        Assert.Equal(expected, AscensionManager.Has(perk));
    }

    /// <summary>
    /// All perks means all eleven bits, 2047; 1023 lacks the highest one.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(512, false, false)]
    [InlineData(1023, false, false)]
    [InlineData(2047, false, true)]
    public void FirstGameAndAllPerks(int owned, bool firstGame, bool allPerks)
    {
        var manager = new AscensionManager { OwnedPerks = owned };
        Assert.Equal(firstGame, manager.IsFirstGame);
        Assert.Equal(allPerks, manager.HasAllPerks);
    }

    [Fact]
    public void WithoutAManagerNoPerkIsOwned()
    {
        Assert.False(AscensionManager.Has(EnumAscensionPerk.Flagship));
    }

    [Fact]
    public void OwnedPerksSurviveASaveAndAMissingRecordMeansNone()
    {
        var manager = new Recording { OwnedPerks = 0b101 };
        var json = JsonExtensions.Parse(JsonExtensions.SerializeToUtf8(manager, indented: false), "test");
        Assert.Equal("""{"OwnedPerks":5}""", json.ToJsonString());

        // Cleared first, so that the 5 can only come from the load.
        manager.OwnedPerks = 0;
        manager.LoadFromJson(json);
        Assert.Equal(5, manager.OwnedPerks);
        Assert.Equal(5, manager.PerksSeenAfterLoad);
        Assert.Empty(Warnings);

        // Set to 8 so that the 0 shows the load replaced it with the default.
        manager.OwnedPerks = 8;
        manager.LoadFromJson([]);
        Assert.Equal(0, manager.OwnedPerks);
        Assert.Equal(["Missing value for OwnedPerks, returning default."], Warnings);
    }

    private sealed class Recording : AscensionManager
    {
        public int? PerksSeenAfterLoad { get; private set; }

        /// <summary>
        /// Copies the value at the moment of the call, which proves that the perks are set before
        /// the hook runs.
        /// </summary>
        protected override void OnPerksLoaded() => PerksSeenAfterLoad = OwnedPerks;
    }
}
