using System.Numerics;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Ui;
using Archipel.Ui.Input;
using Archipel.Ui.Map;
using Archipel.World;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// Draws the visible part of the map layers, the objects on the fields and the clouds, all in code
/// except the icons. World y points up, so a cell's top edge is its larger y.
/// </summary>
public sealed class MapRenderer : IDisposable
{
    private const string CampIcon = "units/OrcRecruit";
    private const string TradingPostIcon = "ui/Storage";
    private const string DefaultBuildingIcon = "ui/Build";

    // Coast shapes reach this far into a water cell; the sand shows as a rim outside the grass.
    private const float SandReach = 0.36f;
    private const float GrassReach = 0.26f;

    private static readonly Color DeepWater = new(22, 78, 140, 255);
    private static readonly Color ShallowWater = new(48, 128, 184, 255);
    private static readonly Color NearShoreWater = new(78, 164, 206, 255);
    private static readonly Color Sand = new(226, 206, 150, 255);
    private static readonly Color Grass = new(92, 160, 74, 255);
    private static readonly Color MountainShade = new(74, 64, 54, 255);
    private static readonly Color MountainTop = new(128, 112, 94, 255);
    private static readonly Color Plateau = new(164, 150, 128, 255);
    private static readonly Color TreeCanopy = new(40, 110, 52, 255);
    private static readonly Color TreeCanopyLight = new(62, 138, 66, 255);
    private static readonly Color Trunk = new(96, 66, 40, 255);
    private static readonly Color PlateColour = new(246, 238, 218, 225);
    private static readonly Color PlateShadow = new(20, 40, 30, 70);
    private static readonly Color CampRing = new(206, 40, 40, 235);
    private static readonly Color CloudBody = new(238, 242, 248, 240);
    private static readonly Color CloudPuff = new(250, 252, 255, 230);
    private static readonly Color BorderLine = new(255, 255, 255, 110);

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

    /// <summary>Draws the map of <paramref name="island"/> as <paramref name="camera"/> sees it.</summary>
    public void Draw(MapManager map, CameraView camera, Island island, IconCatalog? icons)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(island);
        var ppu = 1f / camera.WorldPerPixel;
        var low = camera.ViewportToWorld(new WorldPoint(0f, 0f));
        var high = camera.ViewportToWorld(new WorldPoint(1f, 1f));
        var x0 = (int)MathF.Floor(low.x) - 1;
        var y0 = (int)MathF.Floor(low.y) - 1;
        var x1 = (int)MathF.Ceiling(high.x) + 1;
        var y1 = (int)MathF.Ceiling(high.y) + 1;
        var view = new View(camera, ppu);

        // The lighter bands are overlapping discs, so they follow the coast in soft curves, not steps.
        Raylib.DrawRectangle(0, 0, camera.ScreenWidth, camera.ScreenHeight, DeepWater);
        foreach (var (band, colour) in new[] { (2, ShallowWater), (1, NearShoreWater) })
        {
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var cell = new GridCoordinate(x, y);
                    if (map.Water.GetTile(cell) is not null && DistanceToLand(island, cell) <= band)
                    {
                        view.Disc(x + 0.5f, y + 0.5f, 0.78f, colour);
                    }
                }
            }
        }

        // Sand under everything, then the land, then the coasts' grass: a rim never covers grass next door.
        DrawCoasts(map, view, x0, y0, x1, y1, SandReach, Sand);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                DrawGround(map, island, view, new GridCoordinate(x, y), icons);
            }
        }

        DrawCoasts(map, view, x0, y0, x1, y1, GrassReach, null);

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

        DrawSectorBorders(island, view, x0, y0, x1, y1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (map.Clouds.GetTile(new GridCoordinate(x, y)) is not null)
                {
                    DrawCloud(view, x, y);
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

    // A stable 0..1 value per cell and salt, so the same island always looks the same.
    private static float Noise(int x, int y, int salt)
    {
        unchecked
        {
            var h = (uint)((x * 73856093) ^ (y * 19349663) ^ (salt * 83492791));
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return (h & 0xFFFF) / 65535f;
        }
    }

    private static Color Vary(Color colour, float amount)
    {
        static byte Channel(byte value, float by) => (byte)Math.Clamp(value + by, 0f, 255f);
        return new Color(Channel(colour.R, amount), Channel(colour.G, amount), Channel(colour.B, amount), colour.A);
    }

    // In fields, counting diagonal steps as one; three or more counts as open sea.
    private static int DistanceToLand(Island island, GridCoordinate cell)
    {
        var nearest = int.MaxValue;
        for (var dy = -2; dy <= 2; dy++)
        {
            for (var dx = -2; dx <= 2; dx++)
            {
                if (island.Grid.TryGetValue(new GridCoordinate(cell.x + dx, cell.y + dy), out var field) && field.IsLand)
                {
                    nearest = Math.Min(nearest, Math.Max(Math.Abs(dx), Math.Abs(dy)));
                }
            }
        }

        return Math.Min(nearest, 3);
    }

    private static Color GrassAt(int x, int y) => Vary(Grass, (Noise(x, y, 1) - 0.5f) * 16f);

    private static bool Has(int mask, int offset) => (mask & (1 << offset)) != 0;

    private static void DrawCoasts(MapManager map, View view, int x0, int y0, int x1, int y1, float reach, Color? colour)
    {
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = new GridCoordinate(x, y);
                if (map.Background.GetTile(cell) is EdgedTile coast && ReferenceEquals(coast, map.WaterGroundTile)
                    && coast.NeighbourMask(map.Background, cell) is var mask && mask != 255)
                {
                    DrawCoastLayer(view, x, y, mask, reach, colour ?? GrassAt(x, y));
                }
            }
        }
    }

    // Neighbour mask bits: 0 below-left, 1 below-right, 2 above-right, 3 above-left, 4 left, 5 below, 6 right, 7 above.

    private static void DrawCoastLayer(View view, int x, int y, int mask, float reach, Color colour)
    {
        var above = !Has(mask, 7);
        var right = !Has(mask, 6);
        var below = !Has(mask, 5);
        var left = !Has(mask, 4);
        if (above)
        {
            view.Fill(x, y, 0f, 1f - reach, 1f, 1f, colour);
        }

        if (below)
        {
            view.Fill(x, y, 0f, 0f, 1f, reach, colour);
        }

        if (left)
        {
            view.Fill(x, y, 0f, 0f, reach, 1f, colour);
        }

        if (right)
        {
            view.Fill(x, y, 1f - reach, 0f, 1f, 1f, colour);
        }

        // Land only across a corner: a rounded nub joins the two coasts beside it.
        if (!above && !left && !Has(mask, 3))
        {
            view.Disc(x, y + 1f, reach, colour);
        }

        if (!above && !right && !Has(mask, 2))
        {
            view.Disc(x + 1f, y + 1f, reach, colour);
        }

        if (!below && !right && !Has(mask, 1))
        {
            view.Disc(x + 1f, y, reach, colour);
        }

        if (!below && !left && !Has(mask, 0))
        {
            view.Disc(x, y, reach, colour);
        }
    }

    // A raised block; sides next to more mountain run to the cell's edge so a range reads as one mass.
    private static void DrawMountain(View view, int x, int y, int mask)
    {
        view.Fill(x, y, 0f, 0f, 1f, 1f, GrassAt(x, y));
        const float Inset = 0.1f;
        var l = Has(mask, 4) ? 0f : Inset;
        var r = Has(mask, 6) ? 1f : 1f - Inset;
        var b = Has(mask, 5) ? 0f : Inset;
        var t = Has(mask, 7) ? 1f : 1f - Inset;
        view.Fill(x, y, l, b - (Has(mask, 5) ? 0f : 0.06f), r, t, MountainShade);
        var top = mask == 255 ? Plateau : MountainTop;
        var lift = Has(mask, 5) ? 0f : 0.14f;
        view.Fill(x, y, l, b + lift, r, t, Vary(top, (Noise(x, y, 2) - 0.5f) * 14f));
    }

    private static void DrawSectorBorders(Island island, View view, int x0, int y0, int x1, int y1)
    {
        var width = MathF.Max(1f, 0.04f * view.Ppu);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (!island.Grid.TryGetValue(new GridCoordinate(x, y), out var field) || field.SectorID is not { } id)
                {
                    continue;
                }

                if (island.Grid.TryGetValue(new GridCoordinate(x + 1, y), out var right) && Differs(field, right, id))
                {
                    view.Line(x + 1f, y, x + 1f, y + 1f, width, BorderLine);
                }

                if (island.Grid.TryGetValue(new GridCoordinate(x, y + 1), out var upper) && Differs(field, upper, id))
                {
                    view.Line(x, y + 1f, x + 1f, y + 1f, width, BorderLine);
                }
            }
        }

        static bool Differs(GridField field, GridField other, int id) =>
            other.SectorID is { } otherId && otherId != id && (field.IsLand || other.IsLand);
    }

    private static void DrawCloud(View view, int x, int y)
    {
        view.Fill(x, y, 0f, 0f, 1f, 1f, CloudBody);
        for (var i = 0; i < 3; i++)
        {
            var cx = x + 0.2f + (0.6f * Noise(x, y, 10 + i));
            var cy = y + 0.2f + (0.6f * Noise(x, y, 20 + i));
            var radius = 0.45f + (0.25f * Noise(x, y, 30 + i));
            view.Ellipse(cx, cy, radius * 1.3f, radius, CloudPuff);
        }
    }

    private static void DrawTrees(View view, GridCoordinate at)
    {
        for (var i = 0; i < 5; i++)
        {
            var cx = at.x + 0.2f + (0.6f * Noise(at.x, at.y, 40 + i));
            var cy = at.y + 0.25f + (0.55f * Noise(at.x, at.y, 50 + i));
            var size = 0.13f + (0.06f * Noise(at.x, at.y, 60 + i));
            view.Fill(at.x, at.y, cx - at.x - 0.025f, cy - at.y - size, cx - at.x + 0.025f, cy - at.y, Trunk);
            view.Disc(cx, cy, size, TreeCanopy);
            view.Disc(cx - (size * 0.25f), cy + (size * 0.25f), size * 0.55f, TreeCanopyLight);
        }
    }

    private void DrawGround(MapManager map, Island island, View view, GridCoordinate cell, IconCatalog? icons)
    {
        var tile = map.Background.GetTile(cell);
        if (map.Water.GetTileData(cell)?.Sprite == MapTileNames.Deposit(EnumDeposit.Reef))
        {
            DrawIcon(view, icons, DepositIcon(EnumDeposit.Reef), cell.x + 0.5f, cell.y + 0.5f, 0.5f);
        }

        switch (tile)
        {
            case null:
                return;
            case EdgedTile coast when ReferenceEquals(coast, map.WaterGroundTile):
                return;
            case EdgedTile mountain when ReferenceEquals(mountain, map.MountainTile):
                DrawMountain(view, cell.x, cell.y, mountain.NeighbourMask(map.Background, cell));
                return;
            case OverrideTile { BaseType: { } baseType } when ReferenceEquals(baseType, map.MountainTile):
                DrawMountain(view, cell.x, cell.y, map.MountainTile.NeighbourMask(map.Background, cell));
                break;
            default:
                view.Fill(cell.x, cell.y, 0f, 0f, 1f, 1f, GrassAt(cell.x, cell.y));
                break;
        }

        if (island.Grid.TryGetValue(cell, out var field) && field.IsDeposit && field.IsLand && field.Object is null)
        {
            DrawIcon(view, icons, DepositIcon(field.DepositType), cell.x + 0.5f, cell.y + 0.5f, 0.42f);
        }
    }

    private static string? DepositIcon(EnumDeposit deposit) => SpriteMappingManager.Instance?.DepositToIcon(deposit);

    private void DrawObject(View view, GameEntity entity, IconCatalog? icons)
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

    private void DrawIcon(View view, IconCatalog? icons, string? reference, float cx, float cy, float size)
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

    // World-to-screen helpers for one frame's camera.
    private readonly struct View(CameraView camera, float ppu)
    {
        public float Ppu { get; } = ppu;

        public Vector2 Screen(float wx, float wy)
        {
            var point = camera.WorldToScreen(new WorldPoint(wx, wy));
            return new Vector2(point.x, point.y);
        }

        // A part of a cell, given as fractions from its lower-left corner.
        public void Fill(int x, int y, float fromX, float fromY, float toX, float toY, Color colour)
        {
            var topLeft = Screen(x + fromX, y + toY);
            var bottomRight = Screen(x + toX, y + fromY);

            // Whole pixels with a one-pixel overlap, so neighbouring cells leave no seams.
            var left = MathF.Floor(topLeft.X);
            var top = MathF.Floor(topLeft.Y);
            var rect = new Rectangle(left, top, MathF.Ceiling(bottomRight.X) - left + 1f, MathF.Ceiling(bottomRight.Y) - top + 1f);
            Raylib.DrawRectangleRec(rect, colour);
        }

        public void Disc(float wx, float wy, float radius, Color colour) =>
            Raylib.DrawCircleV(Screen(wx, wy), radius * Ppu, colour);

        public void Ellipse(float wx, float wy, float radiusX, float radiusY, Color colour)
        {
            var centre = Screen(wx, wy);
            Raylib.DrawEllipse((int)centre.X, (int)centre.Y, radiusX * Ppu, radiusY * Ppu, colour);
        }

        public void Ring(float wx, float wy, float inner, float outer, Color colour) =>
            Raylib.DrawRing(Screen(wx, wy), inner * Ppu, outer * Ppu, 0f, 360f, 48, colour);

        public void Line(float ax, float ay, float bx, float by, float width, Color colour) =>
            Raylib.DrawLineEx(Screen(ax, ay), Screen(bx, by), width, colour);

        public void Plate(int x, int y, float inset, Color colour, float drop)
        {
            var topLeft = Screen(x + inset, y + 1f - inset - drop);
            var size = (1f - (2f * inset)) * Ppu;
            Raylib.DrawRectangleRounded(new Rectangle(topLeft.X, topLeft.Y, size, size), 0.35f, 8, colour);
        }
    }
}
