namespace Archipel.Hosting;

/// <summary>
/// The managers of a game scene, one flag each, numbered in the order <see cref="GameComposition"/>
/// creates them; the named slices below are the sets that fixtures, benchmarks and hosts ask for.
/// A part is made only after every part before it, so a slice never changes the order.
/// </summary>
[Flags]
public enum ScenePart : long
{
    None = 0,

    /// <summary>The live-binding tree everything publishes into.</summary>
    Bindings = 1L << 0,

    /// <summary>The language tables (Presentation.TranslationManager).</summary>
    Translation = 1L << 1,

    /// <summary>The icon references of game values (Ui.SpriteMappingManager).</summary>
    Sprites = 1L << 2,

    /// <summary>The mixer channels and playlists over the platform's audio device (Ui.SoundManager).</summary>
    Sound = 1L << 3,

    /// <summary>The interface's layout templates (Ui.Layout.LayoutManager).</summary>
    Layout = 1L << 4,

    /// <summary>The error dialog; from here on unexpected exceptions reach it as well as the log.</summary>
    Errors = 1L << 5,

    /// <summary>The building and map-object definitions (World.GameEntityPrefabManager).</summary>
    Prefabs = 1L << 6,

    /// <summary>The game clock and its timed events (Time.GameTimeManager).</summary>
    Clock = 1L << 7,

    /// <summary>The local notifications, which rules prepare as soon as the clock runs (Ui.Notifications.NotificationManager).</summary>
    Notifications = 1L << 8,

    /// <summary>The ascension perks (Archipelago.AscensionManager).</summary>
    Ascension = 1L << 9,

    /// <summary>The island generator (Archipelago.MapGenerator).</summary>
    Generator = 1L << 10,

    /// <summary>The player's islands (Archipelago.IslandManager).</summary>
    Islands = 1L << 11,

    /// <summary>The tile layers of the active island (Ui.Map.MapManager); it tells the generator which edges it can draw.</summary>
    Map = 1L << 12,

    /// <summary>The global storage and its settings (Economy.GlobalResourceManager).</summary>
    Resources = 1L << 13,

    /// <summary>The population tiers (Population.PopulationManager).</summary>
    Population = 1L << 14,

    /// <summary>The unit definitions (Military.GarrisonManager).</summary>
    Garrison = 1L << 15,

    /// <summary>The fleet, the shipyards' registry of ship types and the island search (Shipping.ShipManager, Shipping.ShipyardManager, Archipelago.IslandSearchManager).</summary>
    Fleet = 1L << 16,

    /// <summary>The build rules and construction mode (Production.ConstructionManager).</summary>
    Construction = 1L << 17,

    /// <summary>The interface shell (Ui.UIManager).</summary>
    Shell = 1L << 18,

    /// <summary>The loading screen and the return online (Persistence.LoadingManager).</summary>
    Loading = 1L << 19,

    /// <summary>The game's lifecycle and saves (Persistence.GameManager).</summary>
    Game = 1L << 20,

    /// <summary>Camera and taps over the map and the interface (Ui.Input.InputManager).</summary>
    Input = 1L << 21,

    /// <summary>Named slice: the binding tree and the language tables, what a bound widget needs.</summary>
    Presentation = Bindings | Translation,

    /// <summary>Named slice: the definitions and the clock, what an island of entities needs.</summary>
    World = Prefabs | Clock,

    /// <summary>Named slice: the world with the generator and the island list.</summary>
    Archipelago = World | Generator | Islands,

    /// <summary>Named slice: the archipelago with the global storage.</summary>
    Economy = Archipelago | Resources,

    /// <summary>Named slice: what the interface reads besides the rules: texts, icons, sounds and layouts.</summary>
    InterfaceAssets = Presentation | Sprites | Sound | Layout,

    /// <summary>Named slice: every rule manager of a running game, without the interface and lifecycle.</summary>
    Rules = World | Notifications | Ascension | Generator | Islands | Resources | Population | Garrison | Fleet | Construction,

    /// <summary>Every manager of a game scene, as the window, the headless host and the tool run it.</summary>
    Everything = (Input << 1) - 1,
}
