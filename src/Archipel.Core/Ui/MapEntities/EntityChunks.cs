using System.Runtime.CompilerServices;
using Archipel.Foundation;
using Archipel.Production;
using Archipel.Ui.Map;
using Archipel.World;

namespace Archipel.Ui.MapEntities;

/// <summary>
/// Splits the map into square blocks whose objects at rest can be drawn once and kept: stamps a
/// block by what it shows at rest, so a cached picture is redrawn only when the stamp moves, and
/// tells what is in motion and so is drawn every frame instead.
/// </summary>
public static class EntityChunks
{
    public const int CHUNK_CELLS = 16;

    /// <summary>How far from its building a gathered tile may lie.</summary>
    public const int GATHER_REACH = 4;

    // Growth is kept in this many steps: finer would redraw a farm every few frames for a change of a pixel.
    public const int GROWTH_STEPS = 8;

    /// <summary>True while <paramref name="cue"/> stands still: a looping state, or a one-shot that has played out.</summary>
    public static bool IsAtRest(AnimationCue cue, double now)
    {
        ArgumentNullException.ThrowIfNull(cue);
        var duration = EntityAnimations.Duration(cue.State);
        return duration <= 0f || now - cue.StartedAt >= duration;
    }

    /// <summary>The growth a cached picture shows for a spot that has grown <paramref name="growth"/> (0..1).</summary>
    public static float BakedGrowth(float growth) => MathF.Round(Math.Clamp(growth, 0f, 1f) * GROWTH_STEPS) / GROWTH_STEPS;

    public static int ChunkOf(int cell) => (int)MathF.Floor(cell / (float)CHUNK_CELLS);

    /// <summary>
    /// The stamp of block (<paramref name="cx"/>, <paramref name="cy"/>) of <paramref name="island"/> at real
    /// time <paramref name="now"/>: the objects anchored in it, their spots, the gathered tiles lying in it,
    /// which of them are in motion, and the clouds' version (what clouds cover is not drawn).
    /// </summary>
    public static EntityChunkStamp Stamp(Island island, int cx, int cy, TileLayer? clouds, double now)
    {
        ArgumentNullException.ThrowIfNull(island);
        long layout = clouds?.Version ?? -1;
        long growth = 0;
        var x0 = cx * CHUNK_CELLS;
        var y0 = cy * CHUNK_CELLS;
        for (var y = y0 - GATHER_REACH; y < y0 + CHUNK_CELLS + GATHER_REACH; y++)
        {
            for (var x = x0 - GATHER_REACH; x < x0 + CHUNK_CELLS + GATHER_REACH; x++)
            {
                if (Origin(island, x, y) is not { } entity)
                {
                    continue;
                }

                var inside = x >= x0 && x < x0 + CHUNK_CELLS && y >= y0 && y < y0 + CHUNK_CELLS;
                if (inside)
                {
                    layout += Mix(HashCode.Combine(RuntimeHelpers.GetHashCode(entity), x, y, entity.Animation.State, IsAtRest(entity.Animation, now)));
                    if (entity.TryGetComponent<ResourceField>(out var field))
                    {
                        foreach (var spot in field.ResourceSpots)
                        {
                            var stage = SpotStage.Of(spot);
                            var id = RuntimeHelpers.GetHashCode(spot);
                            layout += Mix(HashCode.Combine(id, stage.Stage, spot.Animation.State, IsAtRest(spot.Animation, now), spot.Position.x, spot.Position.y));
                            growth += Mix(HashCode.Combine(id, BakedGrowth(stage.Growth)));
                        }
                    }
                }

                if (entity.TryGetComponent<Harvester>(out var harvester))
                {
                    foreach (var (tile, displays) in harvester.GatherDisplays)
                    {
                        if (tile.x < x0 || tile.x >= x0 + CHUNK_CELLS || tile.y < y0 || tile.y >= y0 + CHUNK_CELLS)
                        {
                            continue;
                        }

                        foreach (var display in displays)
                        {
                            layout += Mix(HashCode.Combine(RuntimeHelpers.GetHashCode(display), tile.x, tile.y, display.Sprite, display.Animation.State, IsAtRest(display.Animation, now)));
                        }
                    }
                }
            }
        }

        return new EntityChunkStamp(layout, growth);
    }

    /// <summary>The object whose anchor field is (<paramref name="x"/>, <paramref name="y"/>), if any.</summary>
    public static GameEntity? Origin(Island island, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(island);
        return island.Grid.TryGetValue(new GridCoordinate(x, y), out var field) && field.Object is { } entity && entity.GridCoordinate == field.Coordinate
            ? entity
            : null;
    }

    // Spreads each item's hash over 64 bits, so a sum of them (blind to order) rarely collides.
    private static long Mix(int hash)
    {
        var z = (ulong)(uint)hash * 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        return (long)(z ^ (z >> 31));
    }
}
