using System.Runtime.CompilerServices;
using Archipel.Foundation;
using Archipel.Production;
using Archipel.Ui.Map;
using Archipel.World;

namespace Archipel.Ui.MapEntities;

/// <summary>
/// Splits the map into small square blocks and stamps each by what its objects show at rest, so a
/// cached picture of the map is redrawn only when the stamp of a block it covers moves; and tells
/// what is in motion, which is drawn every frame instead.
/// </summary>
public static class EntityChunks
{
    public const int BLOCK_CELLS = 4;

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

    public static int BlockOf(int cell) => (int)MathF.Floor(cell / (float)BLOCK_CELLS);

    /// <summary>
    /// Stamps the blocks <paramref name="bx0"/>..<paramref name="bx1"/>, <paramref name="by0"/>..<paramref name="by1"/>
    /// of <paramref name="island"/> at real time <paramref name="now"/> into <paramref name="into"/> (empty blocks
    /// are left out): the objects anchored in each, their spots, the gathered tiles lying in it, and which
    /// of them are in motion.
    /// </summary>
    public static void StampBlocks(Island island, int bx0, int by0, int bx1, int by1, double now, Dictionary<(int X, int Y), EntityChunkStamp> into)
    {
        ArgumentNullException.ThrowIfNull(island);
        ArgumentNullException.ThrowIfNull(into);
        var (x0, y0) = (bx0 * BLOCK_CELLS, by0 * BLOCK_CELLS);
        var (x1, y1) = (((bx1 + 1) * BLOCK_CELLS) - 1, ((by1 + 1) * BLOCK_CELLS) - 1);

        // Gathered tiles lie around their building, so buildings a little beyond the blocks count too.
        var (ox0, oy0, ox1, oy1) = (x0 - GATHER_REACH, y0 - GATHER_REACH, x1 + GATHER_REACH, y1 + GATHER_REACH);
        if ((long)(ox1 - ox0 + 1) * (oy1 - oy0 + 1) > island.Grid.Count)
        {
            // A view over most of the island reads its fields rather than looking each cell up.
            foreach (var (cell, field) in island.Grid)
            {
                if (cell.x >= ox0 && cell.x <= ox1 && cell.y >= oy0 && cell.y <= oy1 && field.Object is { } entity && entity.GridCoordinate == cell)
                {
                    Visit(entity, cell.x, cell.y, x0, y0, x1, y1, now, into);
                }
            }

            return;
        }

        for (var y = oy0; y <= oy1; y++)
        {
            for (var x = ox0; x <= ox1; x++)
            {
                if (Origin(island, x, y) is { } entity)
                {
                    Visit(entity, x, y, x0, y0, x1, y1, now, into);
                }
            }
        }
    }

    private static void Visit(GameEntity entity, int x, int y, int x0, int y0, int x1, int y1, double now, Dictionary<(int X, int Y), EntityChunkStamp> into)
    {
        if (x >= x0 && x <= x1 && y >= y0 && y <= y1)
        {
            var block = (BlockOf(x), BlockOf(y));
            long layout = Mix(HashCode.Combine(RuntimeHelpers.GetHashCode(entity), x, y, entity.Animation.Version, IsAtRest(entity.Animation, now)));
            long growth = 0;
            if (entity.TryGetComponent<ResourceField>(out var field))
            {
                var spots = field.ResourceSpots;
                for (var i = 0; i < spots.Count; i++)
                {
                    var spot = spots[i];
                    var stage = SpotStage.Of(spot);
                    var id = RuntimeHelpers.GetHashCode(spot);
                    layout += Mix(HashCode.Combine(id, stage.Stage, spot.Animation.Version, IsAtRest(spot.Animation, now)));
                    growth += Mix(HashCode.Combine(id, BakedGrowth(stage.Growth)));
                }
            }

            Add(into, block, layout, growth);
        }

        if (entity.TryGetComponent<Harvester>(out var harvester) && harvester.GatherDisplays.Count > 0)
        {
            foreach (var (tile, displays) in harvester.GatherDisplays)
            {
                if (tile.x < x0 || tile.x > x1 || tile.y < y0 || tile.y > y1)
                {
                    continue;
                }

                foreach (var display in displays)
                {
                    var hash = HashCode.Combine(RuntimeHelpers.GetHashCode(display), tile.x, tile.y, display.Animation.Version, IsAtRest(display.Animation, now));
                    Add(into, (BlockOf(tile.x), BlockOf(tile.y)), Mix(hash), 0);
                }
            }
        }
    }

    /// <summary>
    /// The stamp of what is drawn over the blocks <paramref name="bx0"/>..<paramref name="bx1"/>,
    /// <paramref name="by0"/>..<paramref name="by1"/>, from stamps <see cref="StampBlocks"/> made, with
    /// the clouds' version (what clouds cover is not drawn).
    /// </summary>
    public static EntityChunkStamp Combine(IReadOnlyDictionary<(int X, int Y), EntityChunkStamp> blocks, int bx0, int by0, int bx1, int by1, TileLayer? clouds)
    {
        ArgumentNullException.ThrowIfNull(blocks);
        long layout = clouds?.Version ?? -1;
        long growth = 0;
        for (var by = by0; by <= by1; by++)
        {
            for (var bx = bx0; bx <= bx1; bx++)
            {
                if (blocks.TryGetValue((bx, by), out var stamp))
                {
                    layout += Mix(HashCode.Combine(bx, by, stamp.Layout));
                    growth += Mix(HashCode.Combine(bx, by, stamp.Growth));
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

    private static void Add(Dictionary<(int X, int Y), EntityChunkStamp> into, (int X, int Y) block, long layout, long growth)
    {
        into.TryGetValue(block, out var known);
        into[block] = new EntityChunkStamp(known.Layout + layout, known.Growth + growth);
    }

    // Spreads each item's hash over 64 bits, so a sum of them (blind to order) rarely collides.
    private static long Mix(int hash)
    {
        var z = (ulong)(uint)hash * 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        return (long)(z ^ (z >> 31));
    }
}
