using System.Text;
using System.Text.Json.Nodes;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Tests.Economy;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.Production;

/// <summary>An online clock, the global resources and an active 6 x 6 island, with ways to build on it and reload it.</summary>
public abstract class BuildingBehaviourTest : EconomyTest
{
    protected BuildingBehaviourTest(ScenePart more = ScenePart.None)
        : base(more)
    {
        Clock.GoOnline();
    }

    /// <summary>A buffer with the given (resource, cap) lines.</summary>
    protected static InternalStorage Buffers(EnumResource[] inputs, EnumResource[] outputs, int cap = 10) => new()
    {
        InputResourceList = [.. inputs.Select(resource => new ResourceStorageItemData(resource, cap))],
        OutputResourceList = [.. outputs.Select(resource => new ResourceStorageItemData(resource, cap))],
    };

    /// <summary>Builds <paramref name="definition"/> the way the player does and returns its <typeparamref name="T"/>.</summary>
    protected T Build<T>(GameEntityData definition, int x, int y)
        where T : GameComponent
    {
        var entity = Active.Build(Field(Active, x, y), definition)!;
        Assert.True(entity.TryGetComponent<T>(out var component), definition.Identifier + " has no " + typeof(T).Name);
        return component;
    }

    /// <summary>Saves the active island, takes it down and loads the text into a fresh island that becomes the active one.</summary>
    protected Island Reload()
    {
        var text = Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(Active, indented: false));
        Active.Clear();
        var loaded = new Island();
        Islands.Islands.Remove(Active);
        Islands.Islands.Add(loaded);
        Islands.ActiveIsland = loaded;
        loaded.LoadFromJson(JsonNode.Parse(text)!.AsObject());
        return loaded;
    }

    protected static T On<T>(Island island, int x, int y)
        where T : GameComponent
    {
        Assert.True(island.GetField(new GridCoordinate(x, y))!.Object!.TryGetComponent<T>(out var component));
        return component;
    }
}
