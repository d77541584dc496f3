/*
 * Checks how GameComposition.Compose builds a scene from ScenePart flags. The Parts table is the
 * expected result: which managers each part brings and in what order they are created. One test
 * composes the whole game and compares it with the table, another leaves out a prerequisite, and
 * the last adds parts to a scene in several calls. The current scene, the fixture devices and the
 * logged errors come from the base class.
 */
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.Shipping;
using Archipel.Time;
using Archipel.Ui;
using Archipel.Ui.Input;
using Archipel.Ui.Layout;
using Archipel.Ui.Map;
using Archipel.Ui.Notifications;
using Archipel.World;

namespace Archipel.Tests.Hosting;

public sealed class GameCompositionTests : SceneTest
{
    // Each part's managers, in the order the parts are numbered.
    private static readonly (ScenePart Part, Type Manager)[] Parts =
    [
        (ScenePart.Bindings, typeof(LiveBindingManager)),
        (ScenePart.Translation, typeof(TranslationManager)),
        (ScenePart.Sprites, typeof(SpriteMappingManager)),
        (ScenePart.Sound, typeof(SoundManager)),
        (ScenePart.Layout, typeof(LayoutManager)),
        (ScenePart.Errors, typeof(ErrorManager)),
        (ScenePart.Prefabs, typeof(GameEntityPrefabManager)),
        (ScenePart.Clock, typeof(GameTimeManager)),
        (ScenePart.Notifications, typeof(NotificationManager)),
        (ScenePart.Ascension, typeof(AscensionManager)),
        (ScenePart.Generator, typeof(MapGenerator)),
        (ScenePart.Islands, typeof(IslandManager)),
        (ScenePart.Map, typeof(MapManager)),
        (ScenePart.Resources, typeof(GlobalResourceManager)),
        (ScenePart.Population, typeof(PopulationManager)),
        (ScenePart.Garrison, typeof(GarrisonManager)),
        (ScenePart.Garrison, typeof(BattleManager)),
        (ScenePart.Fleet, typeof(RouteManager)),
        (ScenePart.Fleet, typeof(ShipManager)),
        (ScenePart.Fleet, typeof(ShipyardManager)),
        (ScenePart.Fleet, typeof(IslandSearchManager)),
        (ScenePart.Construction, typeof(ConstructionManager)),
        (ScenePart.Shell, typeof(UIManager)),
        (ScenePart.Loading, typeof(LoadingManager)),
        (ScenePart.Game, typeof(GameManager)),
        (ScenePart.Input, typeof(InputManager)),
    ];

    // The scene starts and updates its managers in creation order, so the order is what the game runs.
    [Fact]
    public void AWholeGameHasEveryManagerOnceInThePartsOrder()
    {
        GameComposition.Compose(ScenePart.Everything, FixtureDevices);

        // Compares the full sequences, so a missing, extra, repeated or misplaced manager fails
        // the test.
        Assert.Equal(Parts.Select(p => p.Manager), Scene.Managers.Select(m => m.GetType()));
        // Combines the flags of the table and expects the whole set, so a flag inside Everything
        // that has no row here is noticed.
        Assert.Equal(ScenePart.Everything, Parts.Aggregate(ScenePart.None, (all, p) => all | p.Part));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each row requests a part without something it depends on. Prefabs with Islands, for example,
    /// lacks Generator, so the error must name MapGenerator; the last row has the map but no Shell,
    /// so Input fails on UIManager.
    /// </summary>
    [Theory]
    [InlineData(ScenePart.Sound, nameof(LiveBindingManager))]
    [InlineData(ScenePart.Generator, nameof(GameEntityPrefabManager))]
    [InlineData(ScenePart.Prefabs | ScenePart.Islands, nameof(MapGenerator))]
    [InlineData(ScenePart.Prefabs | ScenePart.Generator | ScenePart.Map, nameof(IslandManager))]
    [InlineData(ScenePart.Resources, nameof(LiveBindingManager))]
    [InlineData(ScenePart.Bindings | ScenePart.Prefabs | ScenePart.Generator | ScenePart.Islands | ScenePart.Map | ScenePart.Input, nameof(UIManager))]
    public void APartWhoseManagersAreMissingFailsAtCompositionNamingThem(ScenePart parts, string missing)
    {
        // The failure must come out of Compose itself and not later, when a manager first reaches
        // for the missing one.
        var error = Assert.Throws<InvalidOperationException>(() => GameComposition.Compose(parts, FixtureDevices));

        Assert.StartsWith(missing + " is not part of this scene", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASceneIsComposedInStepsOnlyForwards()
    {
        // World already contains the prefabs but not the bindings, which is what gives the two
        // rejected calls below different reasons.
        GameComposition.Compose(ScenePart.World, FixtureDevices);

        // Bindings is numbered before the parts already present, and adding it now would break the
        // creation order. The next call is refused because it repeats a part.
        Assert.Throws<InvalidOperationException>(() => GameComposition.Compose(ScenePart.Bindings, FixtureDevices));
        Assert.Throws<InvalidOperationException>(() => GameComposition.Compose(ScenePart.Prefabs, FixtureDevices));
        // These parts come after those of World, so they may be added, and they find the prefab
        // manager from the first call.
        GameComposition.Compose(ScenePart.Generator | ScenePart.Islands, FixtureDevices);

        // The rejected calls must leave no trace, neither in the recorded parts nor as a
        // LiveBindingManager that was created anyway.
        Assert.Equal(ScenePart.World | ScenePart.Generator | ScenePart.Islands, GameComposition.ComposedParts);
        Assert.Null(LiveBindingManager.Instance);
    }
}
