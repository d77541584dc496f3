using System.Text.Json.Nodes;

namespace Archipel.Tool.Tests;

/// <summary>A seed pins a game: the same seed and hours autoplay to the same save, but for identifiers and the wall clock.</summary>
public sealed class SeedTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "archipel-tool-tests", Guid.NewGuid().ToString("N"));

    public SeedTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(1, "0.5")]
    [InlineData(5, "0.5")]
    [InlineData(42, "1")]
    public void TheSameSeedMakesTheSameGame(int seed, string hours)
    {
        var first = Autoplay(seed, hours, "first.dat");
        var second = Autoplay(seed, hours, "second.dat");

        Assert.Equal(first, second);
    }

    private string Autoplay(int seed, string hours, string name)
    {
        var file = Path.Combine(folder, name);
        using var output = new StringWriter();
        Assert.Equal(Program.EXIT_OK, Program.Run(["autoplay", "--hours", hours, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--out", file], output, output));
        var save = JsonNode.Parse(File.ReadAllBytes(file))!;
        Mask(save);
        return save.ToJsonString();
    }

    // Identifiers come from the system's generator and the clock from the wall; nothing else may differ.
    private static void Mask(JsonNode node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var key in obj.Select(pair => pair.Key).ToList())
                {
                    if (key is "UID" or "offline_time")
                    {
                        obj[key] = "masked";
                    }
                    else if (obj[key] is { } child)
                    {
                        Mask(child);
                    }
                }

                break;
            case JsonArray array:
                foreach (var child in array.OfType<JsonNode>())
                {
                    Mask(child);
                }

                break;
        }
    }
}
