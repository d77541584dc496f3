using Archipel.Archipelago;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.Time;
using Archipel.Ui;
using Archipel.Ui.Map;
using Archipel.World;

namespace Archipel.Hosting;

/// <summary>
/// The managers of a game scene in their creation order, shared by the window, the headless host
/// and the tool so that all three run the same game. Managers a caller already made are kept.
/// </summary>
public static class GameComposition
{
    /// <summary>Creates the missing game managers in the current scene, loading the definitions from its content folder.</summary>
    public static GameManager CreateGameManagers(IGameDevice? device = null, ISaveFileLayer? files = null, ContentDatabase? content = null)
    {
        var scene = Scene.Require;
        if (LiveBindingManager.Instance is null)
        {
            _ = new LiveBindingManager();
        }

        if (TranslationManager.Instance is null)
        {
            _ = new TranslationManager();
        }

        if (ErrorManager.Instance is null)
        {
            _ = new ErrorManager();
        }

        ContentDatabase Content() => content ??= ContentLoader.Load(ContentSchema.ForGame(), scene.Platform.ContentFolder);
        if (GameEntityPrefabManager.Instance is null)
        {
            var prefabs = new GameEntityPrefabManager();
            prefabs.SetEntities(Content());
        }

        if (GameTimeManager.Instance is null)
        {
            _ = new GameTimeManager();
        }

        if (AscensionManager.Instance is null)
        {
            _ = new AscensionManager();
        }

        if (MapGenerator.Instance is null)
        {
            _ = new MapGenerator();
        }

        if (IslandManager.Instance is null)
        {
            _ = new IslandManager();
        }

        if (MapManager.Instance is null)
        {
            var map = new MapManager();

            // Islands get only the coasts and mountain edges the map can draw.
            MapGenerator.Instance!.WaterGroundTile = map.WaterGroundMasks;
            MapGenerator.Instance.MountainTile = map.MountainMasks;
        }

        if (GlobalResourceManager.Instance is null)
        {
            _ = new GlobalResourceManager();
        }

        if (PopulationManager.Instance is null)
        {
            _ = new PopulationManager(Content());
        }

        if (GarrisonManager.Instance is null)
        {
            _ = new GarrisonManager(Content());
        }

        if (ConstructionManager.Instance is null)
        {
            _ = new ConstructionManager();
        }

        if (UIManager.Instance is null)
        {
            _ = new UIManager();
        }

        if (LoadingManager.Instance is null)
        {
            _ = new LoadingManager();
        }

        return GameManager.Instance ?? new GameManager(device, files);
    }
}
