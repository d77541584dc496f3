/*
 * Pins how lists of resource amounts look in JSON and how they are read back. A round trip writes
 * a list, checks the text and reads the same bytes again. The other tests split bad input in two:
 * absent keys of one item give defaults and warnings, while a damaged list ends in a
 * SaveFileException.
 */
using System.Text;
using System.Text.Json;
using Archipel.Economy;
using Archipel.Persistence;

namespace Archipel.Tests.Economy;

public sealed class ResourceItemJsonTests : SceneTest
{
    [Fact]
    public void ACostListRoundTrips()
    {
        ResourceItem[] cost = [new(EnumResource.Wood, 10), new(EnumResource.Coin, -3)];
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the buffer is read.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteResourceItemList("Cost", cost);
            writer.WriteEndObject();
        }

        var json = JsonExtensions.Parse(buffer.ToArray(), "test");

        // Comparing the literal text catches a renumbered resource or renamed key, which the round
        // trip alone would miss.
        Assert.Equal("""{"Cost":[{"Resource":1,"Amount":10},{"Resource":7,"Amount":-3}]}""", Encoding.UTF8.GetString(buffer.ToArray()));
        Assert.Equal(cost, json.DeserializeResourceItemList("Cost"));
    }

    [Fact]
    public void MissingKeysWarnAndReadAsDefaults()
    {
        var item = ResourceItemJson.LoadResourceItem(JsonExtensions.Parse("{}"u8, "test"));

        Assert.Equal(new ResourceItem(EnumResource.None, 0), item);
        Assert.Equal(["Missing value for Resource, returning default.", "Missing value for Amount, returning default."], Warnings);
    }

    [Theory]
    [InlineData("""{"Cost":[{"Resource":999,"Amount":1}]}""")]
    [InlineData("""{"Cost":[5]}""")]
    [InlineData("""{"Cost":{}}""")]
    [InlineData("{}")]
    public void ADamagedListFailsTheLoad(string record) =>
        Assert.Throws<SaveFileException>(() => JsonExtensions.Parse(Encoding.UTF8.GetBytes(record), "test").DeserializeResourceItemList("Cost"));
}
