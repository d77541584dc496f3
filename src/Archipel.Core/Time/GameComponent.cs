using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Content;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.World;

namespace Archipel.Time;

/// <summary>
/// Base of every behaviour of a placed entity: registration on the field it stands on, the build
/// hook, and its own record inside the entity's save record.
/// <para>
/// Runtime state has no public setters, so the content loader binds only what subclasses author.
/// Subclasses that override <see cref="OnCloned"/>, <see cref="Awake"/> or <see cref="OnDestroy"/>
/// call the base.
/// </para>
/// </summary>
public abstract class GameComponent : Component, IJsonSerializableObject
{
    /// <summary>The field the entity stands on, from placement until removal.</summary>
    [ContentIgnore]
    public GridField? Field
    {
        get => field;
        private set
        {
            field = value;
            FieldIsland = value?.Island;
        }
    }

    // The island of the field, kept beside it: a wake-up asks whether it is loading, and the field
    // itself is seldom in the cache by then. A field's island never changes.
    private protected Island? FieldIsland { get; private set; }

    [ContentIgnore]
    public IndicatorHandler? IndicatorHandler { get; private set; }

    /// <summary>True once the creation step has run.</summary>
    [ContentIgnore]
    public bool IsAwake { get; private set; }

    /// <summary>Position among the entity's components when loading; storage answers -1 to load first.</summary>
    public virtual int LoadOrder => 0;

    /// <summary>The definition of the entity on <see cref="Field"/>.</summary>
    public GameEntityData? GameEntityData => Field?.Object?.Prefab;

    public Island? Island => Field?.Island;

    /// <summary>The key of this component's save record: its class name in lower case.</summary>
    public string ClassUID => GetType().Name.ToLowerInvariant();

    /// <summary>Called once on every component when the player has built the entity (not after loading).</summary>
    public virtual void AfterConstruction()
    {
    }

    /// <summary>Placement on <paramref name="field"/>: registers the component there.</summary>
    public virtual void ReadyInGrid(GridField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        Field = field;
        field.RegisterComponent(this);
    }

    /// <summary>Leaves <paramref name="field"/>; an entity never placed has nothing to leave.</summary>
    public virtual void RemoveFromGrid(GridField? field)
    {
        field?.DeregisterComponent(this);
        Field = null;
    }

    public virtual void WriteAsJson(Utf8JsonWriter writer)
    {
    }

    public virtual void LoadFromJson(JsonObject json)
    {
    }

    /// <summary>Writes the property <see cref="ClassUID"/> holding this component's record, also when it is empty.</summary>
    public void WriteComponentState(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WritePropertyName(ClassUID);
        writer.WriteStartObject();
        WriteAsJson(writer);
        writer.WriteEndObject();
    }

    /// <summary>Loads this component's record from the entity's "components" object; without one it keeps its fresh state.</summary>
    public void DeserializeComponentState(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.TryGetPropertyValue(ClassUID, out var node))
        {
            LoadFromJson(JsonExtensions.AsObject(node));
        }
    }

    protected override void Awake()
    {
        IndicatorHandler = SceneObject.GetComponentInChildren<IndicatorHandler>(includeInactive: true);
        IsAwake = true;
    }

    protected override void OnDestroy()
    {
        // At quitting the whole island goes; its fields need no tidying.
        if (Scene.Current is not { IsQuitting: true })
        {
            RemoveFromGrid(Field);
        }
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        Field = null;
        IndicatorHandler = null;
        IsAwake = false;
    }
}
