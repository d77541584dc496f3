using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Production;
using Archipel.Time;

namespace Archipel.World;

/// <summary>
/// Something standing on a field: a definition, the live scene object cloned from its template
/// (which owns the components), and the coordinate it stands on.
/// </summary>
public sealed class GameEntity : IJsonSerializableObject
{
    public const string ANIMATION_BUILD = "Build";

    // A component saves its record under its class name in lower case; worked out once a class.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> ClassUIDs = new();

    // Made on the first look-up: most entities of a large island are never asked.
    private Dictionary<Type, Component?>? componentCache;

    public GameEntity(GameEntityData prefab, GridCoordinate gridCoordinate)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        Prefab = prefab;
        GridCoordinate = gridCoordinate;
    }

    /// <summary>An entity whose definition and coordinate come from <see cref="LoadFromJson"/>.</summary>
    public GameEntity()
    {
        Prefab = null!;
    }

    public GameEntityData Prefab { get; private set; }

    /// <summary>The live clone of the definition's template; null until the island instantiates it.</summary>
    public SceneObject? Instance { get; internal set; }

    public GridCoordinate GridCoordinate { get; private set; }

    public WorldPoint Position => GridField.ToWorldPoint(GridCoordinate);

    /// <summary>The components on the instance, in their order on the scene object.</summary>
    public IReadOnlyList<GameComponent> GameComponents =>
        Instance is null ? [] : Instance.Components.OfType<GameComponent>().ToList();

    /// <summary>Storage before the components that use it: ascending load order, ties in object order.</summary>
    public List<GameComponent> OrderedComponents()
    {
        var list = new List<GameComponent>();
        if (Instance is not null)
        {
            foreach (var component in Instance.Components)
            {
                if (component is GameComponent game)
                {
                    list.Add(game);
                }
            }
        }

        // An entity has a handful of components: an insertion sort, which is stable, so equal
        // load orders keep their order on the object. It runs twice for every entity a load places.
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var order = item.LoadOrder;
            var j = i - 1;
            while (j >= 0 && list[j].LoadOrder > order)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }

        return list;
    }

    public bool HasComponent<T>()
        where T : Component => TryGetComponent<T>(out _);

    /// <summary>The instance's component of class <typeparamref name="T"/> or a subclass; looked up once, absence included.</summary>
    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : Component
    {
        if (componentCache is null || !componentCache.TryGetValue(typeof(T), out var found))
        {
            found = Instance?.GetComponent<T>();
            if (Instance is not null)
            {
                (componentCache ??= []).Add(typeof(T), found);
            }
        }

        component = found as T;
        return component is not null;
    }

    /// <summary>The animation the renderer shows on the building; map objects animate their spots instead.</summary>
    public AnimationCue Animation { get; } = new();

    /// <summary>Shows that the player just built this: a building plays "Build", a resource field lets its spots grow in.</summary>
    public void PlayBuildAnimation()
    {
        if (Prefab.IsBuilding)
        {
            Animation.Play(ANIMATION_BUILD);
        }
        else if (TryGetComponent<ResourceField>(out var field))
        {
            field.PlayBuildAnimation();
        }
    }

    /// <summary>Destroys the instance at once; its components leave the field before this returns.</summary>
    public void Destroy()
    {
        if (Instance is { IsDestroyed: false } instance)
        {
            instance.Destroy();
        }
    }

    // Record layout (one element of the island's "GameEntities" list):
    //   "prefab_identifier": string     the definition's identifier as authored; required
    //   "grid_coordinate": {"x", "y"}   required
    //   "components": {                 one property per component, in the object's order; lenient
    //       "<classuid>": { ... }       the component's own record, written even when empty
    //   }
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteString("prefab_identifier", Prefab.Identifier);
        writer.WriteVector2Int("grid_coordinate", GridCoordinate);
        writer.WritePropertyName("components");
        writer.WriteStartObject();
        foreach (var component in GameComponents)
        {
            component.WriteComponentState(writer);
        }

        writer.WriteEndObject();
    }

    /// <summary>Reads the definition and the coordinate; an unknown identifier fails the load.</summary>
    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var identifier = json.AsValue<string>("prefab_identifier");
        var coordinate = json["grid_coordinate"].AsVector2Int();
        var manager = GameEntityPrefabManager.Require;
        if (!manager.TryGetGameEntityPrefab(identifier, out var prefab))
        {
            throw new SaveFileException("unknown entity \"" + identifier + "\"", location: json["prefab_identifier"]?.GetPath());
        }

        Prefab = prefab;
        GridCoordinate = coordinate;
    }

    /// <summary>Reads the record, places the entity on <paramref name="island"/> and restores every component's state, storage first.</summary>
    public void LoadFromJsonAndInstantiateWithComponents(JsonObject json, Island island)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(island);
        LoadFromJson(json);

        // A record placed off the island would grow it a field, and one placed on a taken field
        // would push the other entity out without a word: the save cannot be what the game wrote.
        var field = island.GetField(GridCoordinate)
            ?? throw new SaveFileException("the entity " + Prefab.Identifier + " stands on the field " + GridCoordinate + ", which the island does not have", location: json["grid_coordinate"]?.GetPath());
        if (field.Object is { } standing)
        {
            throw new SaveFileException("the entity " + Prefab.Identifier + " stands on the field " + GridCoordinate + ", where " + standing.Prefab.Identifier + " stands already", location: json["grid_coordinate"]?.GetPath());
        }

        var states = JsonExtensions.AsObject(json["components"]);
        island.InstantiateGameEntity(this);
        foreach (var component in OrderedComponents())
        {
            component.DeserializeComponentState(states);
        }
    }

    /// <summary>
    /// The same as <see cref="LoadFromJsonAndInstantiateWithComponents"/> on the record read
    /// straight from the parsed text, element <paramref name="index"/> of <paramref name="list"/>.
    /// False, with nothing placed, for a record the node reading would have a word about before
    /// placing; once placed, a broken component record fails as it would there. Records of the
    /// same text as the one before share their nodes through <paramref name="records"/>.
    /// </summary>
    internal bool TryLoadAndInstantiate(JsonElement json, Island island, JsonArray list, int index, RepeatedRecords records)
    {
        ArgumentNullException.ThrowIfNull(island);
        var hasStates = false;
        if (json.ValueKind != JsonValueKind.Object
            || !json.TryString("prefab_identifier"u8, out var identifier)
            || !json.TryCoordinate("grid_coordinate"u8, out var coordinate)
            || !GameEntityPrefabManager.Require.TryGetGameEntityPrefab(identifier, out var prefab)
            || island.GetField(coordinate) is not { Object: null }
            || (json.TryGetProperty("components"u8, out var states)
                && !(hasStates = states.ValueKind == JsonValueKind.Object) && states.ValueKind != JsonValueKind.Null))
        {
            return false;
        }

        Prefab = prefab;
        GridCoordinate = coordinate;
        island.InstantiateGameEntity(this);
        if (!hasStates)
        {
            return true;
        }

        foreach (var component in OrderedComponents())
        {
            var key = ClassUIDOf(component);
            if (!states.TryGetProperty(key, out var state))
            {
                continue;
            }

            // A component record of another kind (or null) is the node reading's to judge or read as empty.
            if (state.ValueKind != JsonValueKind.Object)
            {
                component.DeserializeComponentState(StatesAt(list, index));
                continue;
            }

            if (component is ResourceField field && field.TryLoadFrom(state, () => (JsonObject)StatesAt(list, index)[key]!, records))
            {
                continue;
            }

            // The record's own nodes, at their place in the save, so an error names it as always.
            component.LoadFromJson((JsonObject)StatesAt(list, index)[key]!);
        }

        return true;
    }

    private static string ClassUIDOf(GameComponent component) =>
        ClassUIDs.GetOrAdd(component.GetType(), _ => component.ClassUID);

    private static JsonObject StatesAt(JsonArray list, int index) =>
        JsonExtensions.AsObject(Island.RecordAt(list, index, "GameEntities")["components"]);

    public override string ToString() => (Prefab?.Identifier ?? "(unloaded)") + " at " + GridCoordinate;
}
