using Archipel.Archipelago;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Time;
using Archipel.Ui;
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

        if (GameEntityPrefabManager.Instance is null)
        {
            content ??= ContentLoader.Load(ContentSchema.ForGame(), scene.Platform.ContentFolder);
            var prefabs = new GameEntityPrefabManager();
            prefabs.SetEntities(content);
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

        if (GlobalResourceManager.Instance is null)
        {
            _ = new GlobalResourceManager();
        }

        if (LoadingManager.Instance is null)
        {
            _ = new LoadingManager();
        }

        return GameManager.Instance ?? new GameManager(device, files);
    }
}
