namespace Archipel.Tool.Tests;

/// <summary>A seed pins a game: the same seed and hours autoplay to the same save, but for identifiers and the wall clock.</summary>
public sealed class SeedTests : ScratchFolderTest
{
    [Theory]
    [InlineData(1, "0.5")]
    [InlineData(5, "0.5")]
    [InlineData(42, "1")]

    // An island search is sent within the hour: the island it makes follows from the seed as well.
    [InlineData(1, "1")]
    public void TheSameSeedMakesTheSameGame(int seed, string hours)
    {
        var first = Autoplay(seed, hours, "first.dat");
        var second = Autoplay(seed, hours, "second.dat");

        Assert.Equal(first, second);
    }

    private string Autoplay(int seed, string hours, string name)
    {
        var file = Path.Combine(Folder, name);
        using var output = new StringWriter();
        Assert.Equal(Program.EXIT_OK, Program.Run(["autoplay", "--hours", hours, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--out", file], output, output));
        return SaveMask.Masked(File.ReadAllBytes(file));
    }
}
