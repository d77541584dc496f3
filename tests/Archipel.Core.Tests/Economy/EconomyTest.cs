using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Tests.World;
using Archipel.World;

namespace Archipel.Tests.Economy;

/// <summary>A world with the binding tree, the island manager, the global resources and one active island of grass.</summary>
public abstract class EconomyTest : WorldTest
{
    protected EconomyTest(ScenePart more = ScenePart.None)
        : base(ScenePart.Bindings | ScenePart.Economy | more)
    {
        Islands = IslandManager.Require;
        Resources = GlobalResourceManager.Require;
        Active = MakeIsland(6, 6);
        Islands.Islands.Add(Active);
        Islands.ActiveIsland = Active;
    }

    protected IslandManager Islands { get; }

    protected GlobalResourceManager Resources { get; }

    protected Island Active { get; }

    protected static ResourceStorage Global => GlobalResourceManager.GlobalStorage;

    /// <summary>A building whose only behaviour is a buffer with the given (resource, cap) lines.</summary>
    protected static InternalStorage Buffers(
        IEnumerable<(EnumResource Resource, int Cap)>? inputs = null,
        IEnumerable<(EnumResource Resource, int Cap)>? outputs = null) => new()
        {
            InputResourceList = [.. (inputs ?? []).Select(line => new ResourceStorageItemData(line.Resource, line.Cap))],
            OutputResourceList = [.. (outputs ?? []).Select(line => new ResourceStorageItemData(line.Resource, line.Cap))],
        };

    /// <summary>Places an entity of <paramref name="definition"/> on <paramref name="island"/> and returns its component of type <typeparamref name="T"/>.</summary>
    protected static T Place<T>(Island island, GameEntityData definition, int x, int y)
        where T : Archipel.Time.GameComponent
    {
        var entity = island.InstantiateToGrid(definition, new GridCoordinate(x, y));
        Assert.True(entity.TryGetComponent<T>(out var component), definition.Identifier + " has no " + typeof(T).Name);
        return component;
    }
}
