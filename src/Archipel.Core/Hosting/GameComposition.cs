using Archipel.Archipelago;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.Shipping;
using Archipel.Time;
using Archipel.Ui;
using Archipel.Ui.Host;
using Archipel.Ui.Input;
using Archipel.Ui.Layout;
using Archipel.Ui.Map;
using Archipel.Ui.Notifications;
using Archipel.World;

namespace Archipel.Hosting;

/// <summary>
/// The one place that creates the managers of a game scene, for the window, the headless host, the
/// tool, the tests and the benchmarks alike; the window only brings its devices.
/// </summary>
/// <remarks>
/// The order, which is the order of <see cref="ScenePart"/> and so also the order the scene starts
/// and updates them in:
/// <list type="number">
/// <item>Bindings: the tree every later manager publishes into, so it comes before all of them.</item>
/// <item>Translation, Sprites, Sound, Layout: the authored texts, icons, sounds and layouts. They
/// read content files, so a broken file stops start-up before any game state exists.</item>
/// <item>Errors: the error dialog; from here on an unexpected exception reaches it as well as the log.</item>
/// <item>Prefabs, Clock: the definitions and the game clock every entity and timed event needs.</item>
/// <item>Notifications: the local notifications, which hear the clock go offline and come back, and
/// which every rule after it may prepare.</item>
/// <item>Ascension, Generator, Islands, Map: the perks the generator reads, the generator, the
/// island list that uses it, and the map's tile layers of the active island, which also tell the
/// generator which coasts and mountain edges it can draw.</item>
/// <item>Resources, Population, Garrison: the global storage, the tiers and the unit definitions
/// with the battles fought with them, which the islands' components reach while the game runs.</item>
/// <item>Fleet: the trade routes, the ships and the shipyards' registry of ship types; ships lie at
/// islands, carry goods and units, sail routes, and announce their arrival through the notifications. Then the island search,
/// which sends an idle ship to the island the player composed.</item>
/// <item>Construction, Shell: the build rules and the interface over everything above.</item>
/// <item>Loading, Game: the lifecycle last, so a load finds every manager whose record it restores.
/// The error dialog and the shell, made before it, are handed the game as soon as it exists.</item>
/// <item>Input: camera and taps over the map and the interface, which must both exist.</item>
/// </list>
/// A slice is composed in this same order, and a scene can be composed in steps only forwards: a
/// part that belongs before one already made is refused, so no caller can make its own order.
/// </remarks>
public static class GameComposition
{
    /// <summary>Every manager of a game scene in the current scene; returns the game's lifecycle manager.</summary>
    public static GameManager Compose(GameDevices? devices = null)
    {
        Compose(ScenePart.Everything, devices);
        return GameManager.Require;
    }

    /// <summary>
    /// The managers of <paramref name="parts"/> in the current scene, in the scene's order. A manager
    /// needs the ones it uses among the parts before it: a missing one fails here, naming it.
    /// </summary>
    public static void Compose(ScenePart parts, GameDevices? devices = null)
    {
        devices ??= GameDevices.Headless;
        var scene = Scene.Require;
        var composed = scene.ClassState<Composed>();
        if (composed.Parts != ScenePart.None && parts != ScenePart.None && LowestOf(parts) <= HighestOf(composed.Parts))
        {
            throw new InvalidOperationException(
                "The scene already holds " + composed.Parts + "; " + parts + " would be made out of order.");
        }

        composed.Parts |= parts;
        var content = devices.Content;
        ContentDatabase Content() => content ??= ContentLoader.Load(ContentSchema.ForGame(), scene.Platform.ContentFolder);
        bool Has(ScenePart part) => (parts & part) != 0;

        // Made by this call or an earlier one: a scene composed in steps still hands over what it holds.
        bool Composed(ScenePart part) => (composed.Parts & part) != 0;

        if (Has(ScenePart.Bindings))
        {
            _ = new LiveBindingManager();
        }

        if (Has(ScenePart.Translation))
        {
            _ = new TranslationManager();
        }

        if (Has(ScenePart.Sprites))
        {
            _ = new SpriteMappingManager();
        }

        if (Has(ScenePart.Sound))
        {
            _ = new SoundManager();
        }

        if (Has(ScenePart.Layout))
        {
            _ = new LayoutManager(InterfaceHost.RequiredLayouts);
        }

        if (Has(ScenePart.Errors))
        {
            _ = new ErrorManager();
        }

        if (Has(ScenePart.Prefabs))
        {
            _ = devices.WithoutContent ? new GameEntityPrefabManager() : new GameEntityPrefabManager(Content().All<GameEntityData>());
        }

        if (Has(ScenePart.Clock))
        {
            _ = new GameTimeManager();
        }

        if (Has(ScenePart.Notifications))
        {
            _ = new NotificationManager();
        }

        if (Has(ScenePart.Ascension))
        {
            _ = new AscensionManager();
        }

        if (Has(ScenePart.Generator))
        {
            _ = new MapGenerator();
        }

        if (Has(ScenePart.Islands))
        {
            _ = new IslandManager();
        }

        if (Has(ScenePart.Map))
        {
            var map = new MapManager();

            // Islands get only the coasts and mountain edges the map can draw.
            var generator = MapGenerator.Require;
            generator.WaterGroundTile = map.WaterGroundMasks;
            generator.MountainTile = map.MountainMasks;
        }

        if (Has(ScenePart.Resources))
        {
            _ = new GlobalResourceManager();
        }

        if (Has(ScenePart.Population))
        {
            var population = devices.WithoutContent ? new PopulationManager() : new PopulationManager(Content());

            // The population peaks earn island slots; the islands are made before them.
            IslandManager.Require.Attach(population);
        }

        if (Has(ScenePart.Garrison))
        {
            _ = devices.WithoutContent ? new GarrisonManager() : new GarrisonManager(Content());
            var battles = new BattleManager();
            if (Composed(ScenePart.Notifications))
            {
                battles.Notifier = new BattleNotices(NotificationManager.Require);
            }
        }

        if (Has(ScenePart.Fleet))
        {
            // Routes before the fleet: ships name the route they sail, and leave it when it goes.
            var routes = new RouteManager(IslandManager.Require);
            var ships = new ShipManager(IslandManager.Require, routes, Composed(ScenePart.Notifications) ? NotificationManager.Require : null);
            _ = devices.WithoutContent
                ? new ShipyardManager(ships, IslandManager.Require)
                : new ShipyardManager(ships, IslandManager.Require, Content().All<ShipData>());
            _ = new IslandSearchManager(
                IslandManager.Require,
                ships,
                Composed(ScenePart.Garrison) ? GarrisonManager.Require : null,
                Composed(ScenePart.Notifications) ? NotificationManager.Require : null);
        }

        if (Has(ScenePart.Construction))
        {
            _ = new ConstructionManager();
        }

        if (Has(ScenePart.Shell))
        {
            var shell = new UIManager();

            // A voyage under way closes the search (back to the island list) with its sound.
            if (Composed(ScenePart.Fleet))
            {
                var search = IslandSearchManager.Require;
                var sounds = SoundManager.Require;
                search.CloseDialogRequested += shell.CloseDialog;
                search.SoundRequested += cue => sounds.PlayEvent(cue, channel: SoundManager.UI);
            }
        }

        if (Has(ScenePart.Loading))
        {
            _ = new LoadingManager();
        }

        if (Has(ScenePart.Game))
        {
            var game = new GameManager(devices.Device, devices.Files);

            // The error dialog and the shell are made before the game, so they get it once it exists.
            if (Composed(ScenePart.Errors))
            {
                ErrorManager.Require.Listen(game);
            }

            if (Composed(ScenePart.Shell))
            {
                UIManager.Require.Attach(game);
            }
        }

        if (Has(ScenePart.Input))
        {
            var shell = UIManager.Require;
            var target = devices.Interface?.Invoke(shell) ?? shell;
            var game = Composed(ScenePart.Game) ? GameManager.Require : null;
            _ = new InputManager(MapManager.Require, new ErrorFirstBack(target, game), devices.Input);
        }
    }

    /// <summary>The parts composed in the current scene so far.</summary>
    public static ScenePart ComposedParts => Scene.Current?.ClassState<Composed>().Parts ?? ScenePart.None;

    private static long LowestOf(ScenePart parts) => (long)parts & -(long)parts;

    private static long HighestOf(ScenePart parts) => 1L << (int)(63 - long.LeadingZeroCount((long)parts));

    private sealed class Composed
    {
        public ScenePart Parts;
    }
}
