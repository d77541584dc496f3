namespace Archipel.Tool.Tests;

/// <summary>Damaged saves under check: a clear error, a repair or a harmless load, never a crash, a hang, a changed file or an impossible game taken as it was.</summary>
public sealed class FaultsToolTests : ScratchFolderTest
{
    [Fact]
    public void DamagedSavesAreRefusedOrRepairedAndNeverCrashHangOrChangeTheirFile()
    {
        var save = Path.Combine(Folder, "SaveData.dat");
        using (var output = new StringWriter())
        {
            Assert.Equal(Program.EXIT_OK, Program.Run(["autoplay", "--hours", "0.2", "--out", save], output, output));
        }

        var results = FaultsTool.Check(File.ReadAllBytes(save), count: 300, seed: 7);

        // Bad as well: an impossible game (a field outside the island, a fraction over zero, ...) taken as it was.
        var bad = results.Where(FaultsTool.IsBad).Select(r => r.Outcome + ": " + r.Save.Name + ": " + r.Detail);
        Assert.Empty(bad);
        Assert.Contains(results, r => r.Outcome == EnumFaultOutcome.ClearError);
    }
}
