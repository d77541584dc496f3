namespace Archipel.Tool.Tests;

/// <summary>Damaged saves under check: a clear error or a load, never a crash, a hang or a changed file.</summary>
public sealed class FaultsToolTests : ScratchFolderTest
{
    [Fact]
    public void DamagedSavesNeverCrashHangOrChangeTheirFile()
    {
        var save = Path.Combine(Folder, "SaveData.dat");
        using (var output = new StringWriter())
        {
            Assert.Equal(Program.EXIT_OK, Program.Run(["autoplay", "--hours", "0.2", "--out", save], output, output));
        }

        var results = FaultsTool.Check(File.ReadAllBytes(save), count: 300, seed: 7);

        var bad = results.Where(r => r.Outcome is EnumFaultOutcome.Crash or EnumFaultOutcome.Hang or EnumFaultOutcome.Modified)
            .Select(r => r.Outcome + ": " + r.Save.Name + ": " + r.Detail);
        Assert.Empty(bad);
        Assert.Contains(results, r => r.Outcome == EnumFaultOutcome.ClearError);
    }
}
