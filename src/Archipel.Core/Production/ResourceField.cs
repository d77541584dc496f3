using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Production;

/// <summary>
/// A map object such as a forest or a crop field that owns one or more <see cref="Resource"/>
/// spots, each a child object made from <see cref="Spot"/>.
/// </summary>
[ContentComponent]
public sealed class ResourceField : GameComponent, IValidatedContent
{
    private const int PositionCandidates = 20;

    private readonly System.Threading.Lock templateLock = new();
    private List<SceneObject> resources = [];
    private List<Resource> resourceSpots = [];

    // Clones share the authored component's template, which is built once.
    private ResourceField? origin;
    private SceneObject? spotTemplate;

    /// <summary>The spot every new spot object is made from.</summary>
    public required Resource Spot { get; set; }

    /// <summary>The kind of spots this field holds; planters look for it.</summary>
    public EnumResource ResourceType { get; set; }

    public int MinResourceSpotCount { get; set; } = 1;

    public int MaxResourceSpotCount { get; set; } = 1;

    public int ResourceSpotCountWhenBuilt { get; set; } = 1;

    /// <summary>Fractions of the tile kept free of spots: top, right, bottom, left.</summary>
    public IReadOnlyList<float> SpotPaddingPercentage { get; set; } = [0.2f, 0.1f, 0f, 0.1f];

    /// <summary>The spot objects in creation order.</summary>
    [ContentIgnore]
    public IReadOnlyList<SceneObject> Resources => resources;

    /// <summary>The spots' components, in the order of <see cref="Resources"/>.</summary>
    [ContentIgnore]
    public IReadOnlyList<Resource> ResourceSpots => resourceSpots;

    public int ResourceSpotCount => resourceSpots.Count;

    /// <summary>Every spot is bare; also true for a field without spots.</summary>
    public bool IsDepleted => resourceSpots.TrueForAll(spot => spot.IsDepleted);

    /// <summary>A point inside the padded tile centred on <paramref name="centre"/>, for rx and ry in [0, 1).</summary>
    public static WorldPoint PointInTile(WorldPoint centre, IReadOnlyList<float> padding, float rx, float ry)
    {
        ArgumentNullException.ThrowIfNull(padding);
        float top = padding[0], right = padding[1], bottom = padding[2], left = padding[3];
        return new WorldPoint(
            (rx * (1f - right - left)) + left + centre.x - 0.5f,
            (ry * (1f - top - bottom)) + bottom + centre.y - 0.5f);
    }

    /// <summary>Places the field and makes its spots, except while its island loads: its record then brings the saved ones.</summary>
    public override void ReadyInGrid(GridField field)
    {
        base.ReadyInGrid(field);

        // Spots made now would be thrown away by the record, yet would have drawn from the shared
        // generator and queued their growth.
        if (!field.Island.IsLoading)
        {
            InitSpots(field.Island.IsGenerating);
        }
    }

    /// <summary>Adds the spots of a new field: a random count within the authored range for generated fields.</summary>
    public void InitSpots(bool RandomizeSpotCount)
    {
        var count = RandomizeSpotCount
            ? Scene.Require.Platform.Random.Range(MinResourceSpotCount, MaxResourceSpotCount + 1)
            : ResourceSpotCountWhenBuilt;
        for (var i = 0; i < count; i++)
        {
            AddSpot();
        }
    }

    /// <summary>
    /// Adds one spot where it stands farthest from the others. Outside island generation it starts
    /// bare and growing, as a field the player has just built or planted.
    /// </summary>
    public Resource AddSpot()
    {
        var (spotObject, spot) = CreateSpot();
        var random = Scene.Require.Platform.Random;
        var centre = FieldPosition;
        WorldPoint? chosen = null;
        float? chosenScore = null;
        for (var i = 0; i < PositionCandidates; i++)
        {
            var candidate = PointInTile(centre, SpotPaddingPercentage, random.Value(), random.Value());
            var score = Score(candidate);
            if (chosenScore is null || (score is { } s && s > chosenScore.Value))
            {
                chosen = candidate;
                chosenScore = score;
            }
        }

        spot.Position = chosen ?? centre;
        Append(spotObject, spot);
        if (Field is not { Island.IsGenerating: true })
        {
            spot.Deplete();
            spot.Seed();
        }

        HandFieldTo(spotObject);
        return spot;
    }

    /// <summary>Lets every spot play its planting animation; construction calls it.</summary>
    public void PlayBuildAnimation()
    {
        foreach (var spot in resourceSpots)
        {
            spot.Animation.Play(Resource.ANIMATION_BUILD_FIELD);
        }
    }

    // Record layout: the component record, then
    //   "spots": [                         required; one element per spot, in list order
    //     { "resource": { ... },           the spot's Resource record
    //       "offset": {"x", "y"} }         spot position minus the field's position
    //   ]
    public override void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        base.WriteAsJson(writer);
        var centre = FieldPosition;
        writer.WritePropertyName("spots");
        writer.WriteStartArray();
        foreach (var spot in resourceSpots)
        {
            writer.WriteStartObject();
            writer.WritePropertyNameAndObject("resource", spot);
            writer.WriteVector2("offset", new WorldPoint(spot.Position.x - centre.x, spot.Position.y - centre.y));
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    /// <summary>Replaces the spots made at placement by the saved ones.</summary>
    public override void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        base.LoadFromJson(json);
        if (json["spots"] is not JsonArray saved)
        {
            throw new SaveFileException("expected the list \"spots\" of the resource field", location: json.GetPath());
        }

        // Read every record before touching the live spots, so a broken one leaves the field as it was.
        var records = new List<(JsonObject Resource, WorldPoint Offset)>(saved.Count);
        foreach (var element in saved)
        {
            if (element is not JsonObject entry)
            {
                throw new SaveFileException("expected a spot object", location: element?.GetPath() ?? saved.GetPath());
            }

            if (entry["resource"] is not JsonObject record)
            {
                throw new SaveFileException("expected the object \"resource\" of the spot", location: entry.GetPath());
            }

            records.Add((record, entry["offset"].AsVector2()));
        }

        RemoveSpots();
        var centre = FieldPosition;
        foreach (var (record, offset) in records)
        {
            var (spotObject, spot) = CreateSpot();
            spot.Position = new WorldPoint(centre.x + offset.x, centre.y + offset.y);
            Append(spotObject, spot);
            spot.LoadFromJson(record);
            HandFieldTo(spotObject);
        }
    }

    /// <summary>
    /// The same as <see cref="LoadFromJson"/> on the record read straight from the parsed text;
    /// false, with nothing changed, for a record whose list of spots that reading would have a
    /// word about. <paramref name="node"/> gives the record's nodes, built only for a spot record
    /// that fails to load, so the error names its place as always; a spot reads its record through
    /// <paramref name="records"/>.
    /// </summary>
    internal bool TryLoadFrom(JsonElement json, Func<JsonObject> node, RepeatedRecords records)
    {
        // The base record holds nothing today; a field with more to read goes by the nodes.
        if (!json.TryGetProperty("spots"u8, out var saved) || saved.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        // Every record is checked before the live spots are touched, as the node reading does.
        foreach (var entry in saved.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryObject("resource"u8, out _) || !entry.TryPoint("offset"u8, out _))
            {
                return false;
            }
        }

        RemoveSpots();
        var centre = FieldPosition;
        var index = 0;
        foreach (var entry in saved.EnumerateArray())
        {
            entry.TryObject("resource"u8, out var record);
            entry.TryPoint("offset"u8, out var offset);
            var (spotObject, spot) = CreateSpot();
            spot.Position = new WorldPoint(centre.x + offset.x, centre.y + offset.y);
            Append(spotObject, spot);
            try
            {
                spot.LoadFromJson(records.NodesOf(record));
            }
            catch (SaveFileException)
            {
                // Read again from the record's place in the save, whose nodes name it as always.
                spot.LoadFromJson((JsonObject)((JsonObject)node()["spots"]![index]!)["resource"]!);
                throw;
            }

            HandFieldTo(spotObject);
            index++;
        }

        return true;
    }

    public void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        if (MinResourceSpotCount < 0)
        {
            validation.Error(nameof(MinResourceSpotCount), "must not be negative");
        }

        if (MaxResourceSpotCount < MinResourceSpotCount)
        {
            validation.Error(nameof(MaxResourceSpotCount), "must not be below " + nameof(MinResourceSpotCount));
        }

        if (ResourceSpotCountWhenBuilt < 0)
        {
            validation.Error(nameof(ResourceSpotCountWhenBuilt), "must not be negative");
        }

        if (Spot is not null && Spot.ResourceType != ResourceType)
        {
            validation.Error(nameof(Spot) + "." + nameof(Resource.ResourceType), "must be the field's " + nameof(ResourceType) + " " + ResourceType);
        }

        ValidatePadding(validation, nameof(SpotPaddingPercentage), SpotPaddingPercentage);
    }

    /// <summary>Four fractions (top, right, bottom, left) that leave some of the tile.</summary>
    internal static void ValidatePadding(ContentValidation validation, string name, IReadOnlyList<float> padding)
    {
        if (padding.Count != 4)
        {
            validation.Error(name, "must hold four fractions: top, right, bottom, left");
            return;
        }

        if (padding.Any(p => p < 0f || p >= 1f) || padding[0] + padding[2] >= 1f || padding[1] + padding[3] >= 1f)
        {
            validation.Error(name, "must be fractions from 0 that leave part of the tile free in both directions");
        }
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        var source = (ResourceField)original;
        origin = source.origin ?? source;
        spotTemplate = null;
        resources = [];
        resourceSpots = [];
    }

    private WorldPoint FieldPosition => Field?.Position ?? default;

    private SceneObject SpotTemplate
    {
        get
        {
            var owner = origin ?? this;
            lock (owner.templateLock)
            {
                if (owner.spotTemplate is null)
                {
                    owner.spotTemplate = SceneObject.CreateTemplate("Spot");
                    owner.spotTemplate.AddComponent(Spot);
                }

                return owner.spotTemplate;
            }
        }
    }

    private (SceneObject Object, Resource Spot) CreateSpot()
    {
        var spotObject = SceneObject.Instantiate(SpotTemplate, SceneObject);
        var spot = spotObject.GetComponent<Resource>()
            ?? throw new InvalidOperationException("The spot template of " + SceneObject.FullPath + " carries no Resource.");
        return (spotObject, spot);
    }

    private void Append(SceneObject spotObject, Resource spot)
    {
        resources.Add(spotObject);
        resourceSpots.Add(spot);
    }

    private void HandFieldTo(SceneObject spotObject)
    {
        if (Field is not { } field)
        {
            return;
        }

        foreach (var component in spotObject.GetComponents<GameComponent>())
        {
            component.ReadyInGrid(field);
        }
    }

    private void RemoveSpots()
    {
        foreach (var spotObject in resources)
        {
            spotObject.Destroy();
        }

        resources.Clear();
        resourceSpots.Clear();
    }

    // The closest an existing spot comes to the candidate, sideways distance counting half; none without spots.
    private float? Score(WorldPoint candidate)
    {
        float? best = null;
        foreach (var spot in resourceSpots)
        {
            var distance = MathF.Min(0.5f * MathF.Abs(spot.Position.x - candidate.x), MathF.Abs(spot.Position.y - candidate.y));
            best = best is { } b ? MathF.Min(b, distance) : distance;
        }

        return best;
    }
}
