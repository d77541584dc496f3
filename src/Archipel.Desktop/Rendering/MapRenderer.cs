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
/// Draws the visible part of the map layers and the clouds, with the objects on the fields between them.
/// World y points up, so a cell's top edge is its larger y.
/// </summary>
public sealed class MapRenderer : IDisposable
{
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
    private static readonly Color CloudBody = new(238, 242, 248, 240);
    private static readonly Color CloudPuff = new(250, 252, 255, 230);
    private static readonly Color BorderLine = new(255, 255, 255, 110);

    private readonly EntityRenderer entities = new();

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
        var view = new MapView(camera, ppu);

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

        entities.Draw(camera, island, x0, y0, x1, y1, icons);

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

    public void Dispose() => entities.Dispose();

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

    private static Color GrassAt(int x, int y) => Vary(Grass, (MapNoise.At(x, y, 1) - 0.5f) * 16f);

    private static bool Has(int mask, int offset) => (mask & (1 << offset)) != 0;

    private static void DrawCoasts(MapManager map, MapView view, int x0, int y0, int x1, int y1, float reach, Color? colour)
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

    private static void DrawCoastLayer(MapView view, int x, int y, int mask, float reach, Color colour)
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
    private static void DrawMountain(MapView view, int x, int y, int mask)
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
        view.Fill(x, y, l, b + lift, r, t, Vary(top, (MapNoise.At(x, y, 2) - 0.5f) * 14f));
    }

    private static void DrawSectorBorders(Island island, MapView view, int x0, int y0, int x1, int y1)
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

    private static void DrawCloud(MapView view, int x, int y)
    {
        view.Fill(x, y, 0f, 0f, 1f, 1f, CloudBody);
        for (var i = 0; i < 3; i++)
        {
            var cx = x + 0.2f + (0.6f * MapNoise.At(x, y, 10 + i));
            var cy = y + 0.2f + (0.6f * MapNoise.At(x, y, 20 + i));
            var radius = 0.45f + (0.25f * MapNoise.At(x, y, 30 + i));
            view.Ellipse(cx, cy, radius * 1.3f, radius, CloudPuff);
        }
    }

    private void DrawGround(MapManager map, Island island, MapView view, GridCoordinate cell, IconCatalog? icons)
    {
        var tile = map.Background.GetTile(cell);
        if (map.Water.GetTileData(cell)?.Sprite == MapTileNames.Deposit(EnumDeposit.Reef))
        {
            entities.DrawIcon(view, icons, DepositIcon(EnumDeposit.Reef), cell.x + 0.5f, cell.y + 0.5f, 0.5f);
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
            entities.DrawIcon(view, icons, DepositIcon(field.DepositType), cell.x + 0.5f, cell.y + 0.5f, 0.42f);
        }
    }

    private static string? DepositIcon(EnumDeposit deposit) => SpriteMappingManager.Instance?.DepositToIcon(deposit);
}
