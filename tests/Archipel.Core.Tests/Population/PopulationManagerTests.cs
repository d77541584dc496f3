using System.Text;
using Archipel.Persistence;
using Archipel.Population;

namespace Archipel.Tests.Population;

public sealed class PopulationManagerTests : SceneTest
{
    [Fact]
    public void PeaksOnlyRiseAndComeBackFromTheRecord()
    {
        var manager = new PopulationManager();
        manager.RaiseMaxPopulation(EnumPopulationTier.Colonist, 40);
        manager.RaiseMaxPopulation(EnumPopulationTier.Colonist, 12);
        manager.RaiseMaxPopulation(EnumPopulationTier.Vantler, 7);

        var text = Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(manager, indented: false));
        Assert.Equal("""{"MaxPopulationCount":[{"key":0,"value":7},{"key":1,"value":40}]}""", text);

        manager.Reset();
        Assert.Equal(0, manager.MaxPopulation(EnumPopulationTier.Colonist));
        manager.LoadFromJson(JsonExtensions.Parse(Encoding.UTF8.GetBytes(text), "test"));
        Assert.Equal(40, manager.MaxPopulation(EnumPopulationTier.Colonist));
        Assert.Equal(0, manager.MaxPopulation(EnumPopulationTier.Solarch));
    }

    [Fact]
    public void ARecordWithoutPeaksFailsTheLoadAndKeepsThePeaksHeld()
    {
        var manager = new PopulationManager();
        manager.RaiseMaxPopulation(EnumPopulationTier.Merchant, 3);

        Assert.ThrowsAny<Exception>(() => manager.LoadFromJson(JsonExtensions.Parse("{}"u8, "test")));
        Assert.Equal(3, manager.MaxPopulation(EnumPopulationTier.Merchant));
    }
}
