/*
 * Checks two basics of game components: that a placed one is awake and linked to its entity's
 * indicator handler, and that saved state is found under the component's class name.
 */
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Tests.World;
using Archipel.Time;

namespace Archipel.Tests.Time;

public sealed class GameComponentTests : WorldTest
{
    [Fact]
    public void ComponentFindsTheIndicatorOfItsEntity()
    {
        var entity = MakeIsland(1, 1).InstantiateToGrid(Define("Hut", new ProbeComponent()), GridCoordinate.zero);

        Assert.True(entity.TryGetComponent<ProbeComponent>(out var probe));
        Assert.True(probe.IsAwake);
        Assert.Same(entity.Instance!.GetComponent<IndicatorHandler>(), probe.IndicatorHandler);
    }

    /// <summary>
    /// The key must equal ClassUID, the lower-case class name. State under another key is ignored
    /// without an error, leaving Value at 0.
    /// </summary>
    [Theory]
    [InlineData("{\"storageprobe\":{\"Value\":9}}", 9)]
    [InlineData("{\"probecomponent\":{\"Value\":9}}", 0)]
    [InlineData("{}", 0)]
    public void StateIsReadOnlyFromThePropertyNamedByTheClass(string components, int value)
    {
        var probe = new StorageProbe();

        probe.DeserializeComponentState(JsonNode.Parse(components)!.AsObject());

        Assert.Equal("storageprobe", probe.ClassUID);
        Assert.Equal(value, probe.Value);
    }
}
