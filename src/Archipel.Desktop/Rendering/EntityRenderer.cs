using System.Numerics;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Ui;
using Archipel.Ui.Input;
using Archipel.World;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>Draws what stands on the fields: forests, camps, the trading post and buildings.</summary>
public sealed class EntityRenderer : IDisposable
{
    private const string CampIcon = "units/OrcRecruit";
    private const string TradingPostIcon = "ui/Storage";
    private const string DefaultBuildingIcon = "ui/Build";

    private static readonly Color TreeCanopy = new(40, 110, 52, 255);
    private static readonly Color TreeCanopyLight = new(62, 138, 66, 255);
    private static readonly Color Trunk = new(96, 66, 40, 255);
    private static readonly Color PlateColour = new(246, 238, 218, 225);
    private static readonly Color PlateShadow = new(20, 40, 30, 70);
    private static readonly Color CampRing = new(206, 40, 40, 235);

    // Building kinds without an icon of their own show the product they stand for.
    private static readonly Dictionary<string, string> BuildingIcons = new(StringComparer.Ordinal)
    {
        ["Lumberjack"] = "resources/Wood",
        ["Sawmill"] = "resources/Plank",
        ["Fisher"] = "resources/Fish",
        ["Sheepfarm"] = "resources/Wool",
        ["Weaver"] = "resources/Linen",
        ["WoolWeaver"] = "resources/WoolCloth",
        ["WheatFarm"] = "resources/Wheat",
        ["WheatField"] = "resources/Wheat",
        ["LinseedFarm"] = "resources/Linseed",
        ["LinseedField"] = "resources/Linseed",
        ["Mill"] = "resources/Flour",
        ["Bakery"] = "resources/Bread",
        ["Distillery"] = "resources/Schnapps",
        ["Tavern"] = "resources/Beer",
        ["Well"] = "fieldflags/DrinkingWaterNearby",
        ["Warehouse"] = "ui/Storage",
        ["Barracks"] = "ui/Garrison",
        ["ArcheryRange"] = "resources/Bow",
        ["LongbowRange"] = "resources/Longbow",
        ["CrossbowRange"] = "resources/Crossbow",
        ["Stable"] = "resources/Horse",
        ["CuirassierStable"] = "resources/Horse",
        ["KnightsHall"] = "resources/IronSword",
        ["VantlerHouse"] = "population/Vantler",
        ["ColonistHouse"] = "population/Colonist",
    };

    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    /// <summary>Draws the objects anchored in the cells x0..x1, y0..y1 of <paramref name="island"/>.</summary>
    public void Draw(CameraView camera, Island island, int x0, int y0, int x1, int y1, IconCatalog? icons)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(island);
        var view = new MapView(camera, 1f / camera.WorldPerPixel);

        // Top rows first, so a lower object overlaps the one behind it.
        for (var y = y1; y >= y0; y--)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (island.Grid.TryGetValue(new GridCoordinate(x, y), out var field)
                    && field.Object is { } entity && entity.GridCoordinate == field.Coordinate)
                {
                    DrawObject(view, entity, icons);
                }
            }
        }
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            if (texture is { } loaded)
            {
                Raylib.UnloadTexture(loaded);
            }
        }

        textures.Clear();
    }

    private static void DrawTrees(MapView view, GridCoordinate at)
    {
        for (var i = 0; i < 5; i++)
        {
            var cx = at.x + 0.2f + (0.6f * MapNoise.At(at.x, at.y, 40 + i));
            var cy = at.y + 0.25f + (0.55f * MapNoise.At(at.x, at.y, 50 + i));
            var size = 0.13f + (0.06f * MapNoise.At(at.x, at.y, 60 + i));
            view.Fill(at.x, at.y, cx - at.x - 0.025f, cy - at.y - size, cx - at.x + 0.025f, cy - at.y, Trunk);
            view.Disc(cx, cy, size, TreeCanopy);
            view.Disc(cx - (size * 0.25f), cy + (size * 0.25f), size * 0.55f, TreeCanopyLight);
        }
    }

    private void DrawObject(MapView view, GameEntity entity, IconCatalog? icons)
    {
        var at = entity.GridCoordinate;
        var cx = at.x + 0.5f;
        var cy = at.y + 0.5f;
        var identifier = entity.Prefab.Identifier;
        if (identifier == "Forest")
        {
            DrawTrees(view, at);
            return;
        }

        if (identifier == "SectorCamp")
        {
            view.Ring(cx, cy, 0.36f, 0.44f, CampRing);
            DrawIcon(view, icons, CampIcon, cx, cy, 0.56f);
            return;
        }

        var icon = identifier.StartsWith("Kontor", StringComparison.Ordinal)
            ? TradingPostIcon
            : !string.IsNullOrEmpty(entity.Prefab.Icon) ? entity.Prefab.Icon : BuildingIcons.GetValueOrDefault(identifier, DefaultBuildingIcon);
        view.Plate(at.x, at.y, 0.1f, PlateShadow, 0.05f);
        view.Plate(at.x, at.y, 0.1f, PlateColour, 0f);
        if (icons?.FilePath(icon) is null)
        {
            icon = DefaultBuildingIcon;
        }

        DrawIcon(view, icons, icon, cx, cy, 0.62f);
    }

    /// <summary>Draws an icon of the catalogue centred on a world point, <paramref name="size"/> cells wide.</summary>
    internal void DrawIcon(MapView view, IconCatalog? icons, string? reference, float cx, float cy, float size)
    {
        if (icons?.FilePath(reference) is not { } path || Texture(path) is not { } texture)
        {
            return;
        }

        var centre = view.Screen(cx, cy);
        var pixels = size * view.Ppu;
        var target = new Rectangle(centre.X - (pixels / 2f), centre.Y - (pixels / 2f), pixels, pixels);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), target, Vector2.Zero, 0f, Color.White);
    }

    // Each file is read once; one that cannot be read is remembered as missing and logged once.
    private Texture2D? Texture(string path)
    {
        if (textures.TryGetValue(path, out var known))
        {
            return known;
        }

        Texture2D? loaded = null;
        if (File.Exists(path))
        {
            var texture = Raylib.LoadTexture(path);
            if (texture.Id != 0)
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                loaded = texture;
            }
        }

        if (loaded is null)
        {
            Log.Warning("Could not load the icon " + path + ".");
        }

        textures[path] = loaded;
        return loaded;
    }
}
