using System.Diagnostics.CodeAnalysis;
using Archipel.Content;
using Archipel.Foundation;
using Archipel.Platform;

namespace Archipel.World;

/// <summary>Resolves the entity identifiers of save files to their definitions, ignoring case.</summary>
public sealed class GameEntityPrefabManager : Singleton<GameEntityPrefabManager>
{
    private readonly List<GameEntityData> entities = [];
    private Dictionary<string, GameEntityData>? mapping;

    public GameEntityPrefabManager()
    {
    }

    public GameEntityPrefabManager(IEnumerable<GameEntityData> definitions)
    {
        SetEntities(definitions);
    }

    /// <summary>Every definition of the game, in content order.</summary>
    public IReadOnlyList<GameEntityData> Entities => entities;

    /// <summary>Takes the entity definitions of a loaded content database.</summary>
    public void SetEntities(ContentDatabase content)
    {
        ArgumentNullException.ThrowIfNull(content);
        SetEntities(content.All<GameEntityData>());
    }

    public void SetEntities(IEnumerable<GameEntityData> definitions)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        entities.Clear();
        entities.AddRange(definitions);
        mapping = null;
    }

    /// <summary>The definition named <paramref name="identifier"/> (any case); logs and throws when there is none.</summary>
    public GameEntityData GetGameEntityPrefab(string identifier) =>
        TryGetGameEntityPrefab(identifier, out var prefab)
            ? prefab
            : throw new KeyNotFoundException("GameEntity missing in mapping " + identifier + "!");

    /// <summary>The definition named <paramref name="identifier"/> (any case); a missing one is logged.</summary>
    public bool TryGetGameEntityPrefab(string identifier, [NotNullWhen(true)] out GameEntityData? prefab)
    {
        ArgumentNullException.ThrowIfNull(identifier);
        if (Mapping().TryGetValue(identifier.ToLowerInvariant(), out prefab))
        {
            return true;
        }

        Log.Error("GameEntity missing in mapping " + identifier + "!");
        return false;
    }

    private Dictionary<string, GameEntityData> Mapping()
    {
        if (mapping is not null)
        {
            return mapping;
        }

        mapping = new Dictionary<string, GameEntityData>(entities.Count);
        foreach (var entity in entities)
        {
            var key = entity.Identifier.ToLowerInvariant();
            if (!mapping.TryAdd(key, entity))
            {
                // The first definition keeps the name; content loading rejects such clashes anyway.
                Log.Warning("Duplicate building identifier " + entity.Identifier + "!");
            }
        }

        return mapping;
    }
}
