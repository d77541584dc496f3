using Archipel.Foundation;
using Archipel.World;

namespace Archipel.Ui.MapEntities;

/// <summary>
/// Where an island's ships lie and which way they leave: the berths are the open-sea fields beside
/// the coast nearest the trading post (or the island's start when it has none), nearest first, so
/// several ships lie side by side along the quay; a ship sails out from its berth away from the land.
/// </summary>
public sealed class Harbour
{
    private static readonly GridCoordinate[] Sides = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1)];

    // Worked out from the fields, so an island's harbour moves only when its land does.
    private readonly List<GridCoordinate> berths = [];
    private (float X, float Y) landCentre;
    private (int X0, int Y0, int X1, int Y1) bounds;

    private Harbour(Island island)
    {
        Island = island;
        Version = island.FieldVersion;
        Build();
    }

    public Island Island { get; }

    /// <summary>The island's field version the harbour was worked out for.</summary>
    public int Version { get; }

    /// <summary>The field a harbour is built around: the trading post's, else the island's start.</summary>
    public GridCoordinate Anchor { get; private set; }

    /// <summary>Berths nearest the anchor first; beyond the sea fields of the grid, along the rim outside it.</summary>
    public IReadOnlyList<GridCoordinate> Berths => berths;

    /// <summary>The harbour of <paramref name="island"/>, worked out again when <paramref name="known"/> is of another island or its land changed.</summary>
    public static Harbour Of(Island island, Harbour? known = null)
    {
        ArgumentNullException.ThrowIfNull(island);
        return known is not null && known.Island == island && known.Version == island.FieldVersion ? known : new Harbour(island);
    }

    /// <summary>Berth <paramref name="index"/>: past the berths found, more are laid out one field further out to sea.</summary>
    public GridCoordinate Berth(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (berths.Count == 0)
        {
            return Anchor;
        }

        if (index < berths.Count)
        {
            return berths[index];
        }

        // More ships than quay: the rest anchor in rows further out.
        var row = (index / berths.Count) + 1;
        var at = berths[index % berths.Count];
        var (dx, dy) = Outward(at);
        return new GridCoordinate(at.x + (int)MathF.Round(dx * row * 1.5f), at.y + (int)MathF.Round(dy * row * 1.5f));
    }

    /// <summary>The centre of berth <paramref name="index"/> in world units (a field is one unit, its corner at its coordinate).</summary>
    public WorldPoint BerthPoint(int index)
    {
        var berth = Berth(index);
        return new WorldPoint(berth.x + 0.5f, berth.y + 0.5f);
    }

    /// <summary>Where a ship leaving <paramref name="index"/> passes out of sight: straight out to sea, some fields past the map's rim.</summary>
    public WorldPoint OpenSea(int index, float beyond = 4f)
    {
        var from = BerthPoint(index);
        var (dx, dy) = Outward(Berth(index));

        // The distance along (dx, dy) to the rim of the grid, then a few fields further.
        var tx = dx > 0 ? (bounds.X1 + 1 - from.x) / dx : dx < 0 ? (bounds.X0 - from.x) / dx : float.MaxValue;
        var ty = dy > 0 ? (bounds.Y1 + 1 - from.y) / dy : dy < 0 ? (bounds.Y0 - from.y) / dy : float.MaxValue;
        var t = MathF.Max(0f, MathF.Min(tx, ty)) + beyond;
        return new WorldPoint(from.x + (dx * t), from.y + (dy * t));
    }

    /// <summary>The unit direction from the land's middle to <paramref name="at"/>: out to sea.</summary>
    public (float X, float Y) Outward(GridCoordinate at)
    {
        var dx = at.x + 0.5f - landCentre.X;
        var dy = at.y + 0.5f - landCentre.Y;
        var length = MathF.Sqrt((dx * dx) + (dy * dy));
        return length < 1e-3f ? (0f, -1f) : (dx / length, dy / length);
    }

    private void Build()
    {
        var grid = Island.Grid;
        if (grid.Count == 0)
        {
            return;
        }

        var (x0, y0, x1, y1) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        float sumX = 0f, sumY = 0f;
        var land = 0;
        GridCoordinate? post = null;
        foreach (var (cell, field) in grid)
        {
            (x0, y0, x1, y1) = (Math.Min(x0, cell.x), Math.Min(y0, cell.y), Math.Max(x1, cell.x), Math.Max(y1, cell.y));
            if (field.IsLand)
            {
                sumX += cell.x + 0.5f;
                sumY += cell.y + 0.5f;
                land++;
            }

            if (post is null && field.Object is { } entity && entity.GridCoordinate == cell
                && entity.Prefab.Identifier.StartsWith(EntityLooks.TRADING_POST_PREFIX, StringComparison.Ordinal))
            {
                post = cell;
            }
        }

        bounds = (x0, y0, x1, y1);
        landCentre = land > 0 ? (sumX / land, sumY / land) : ((x0 + x1 + 1) / 2f, (y0 + y1 + 1) / 2f);
        Anchor = post ?? Island.StartCoordinate;

        var sea = OpenWater(grid, bounds);
        var quay = new List<GridCoordinate>();
        foreach (var cell in sea)
        {
            if (Sides.Any(side => grid.TryGetValue(cell + side, out var next) && next.IsLand))
            {
                quay.Add(cell);
            }
        }

        if (quay.Count == 0)
        {
            // Land to the grid's rim, or no land at all: lie just outside the rim nearest the anchor.
            quay.AddRange(Rim(bounds));
        }

        var anchor = Anchor;
        berths.AddRange(quay
            .OrderBy(cell => ((long)(cell.x - anchor.x) * (cell.x - anchor.x)) + ((long)(cell.y - anchor.y) * (cell.y - anchor.y)))
            .ThenBy(cell => cell.y)
            .ThenBy(cell => cell.x));
    }

    // The water fields joined to the sea beyond the grid; a lake inland is no harbour.
    private static HashSet<GridCoordinate> OpenWater(IReadOnlyDictionary<GridCoordinate, GridField> grid, (int X0, int Y0, int X1, int Y1) bounds)
    {
        var sea = new HashSet<GridCoordinate>();
        var queue = new Queue<GridCoordinate>();
        foreach (var (cell, field) in grid)
        {
            var onRim = cell.x == bounds.X0 || cell.x == bounds.X1 || cell.y == bounds.Y0 || cell.y == bounds.Y1
                || Sides.Any(side => !grid.ContainsKey(cell + side));
            if (onRim && !field.IsLand && sea.Add(cell))
            {
                queue.Enqueue(cell);
            }
        }

        while (queue.TryDequeue(out var cell))
        {
            foreach (var side in Sides)
            {
                var next = cell + side;
                if (grid.TryGetValue(next, out var field) && !field.IsLand && sea.Add(next))
                {
                    queue.Enqueue(next);
                }
            }
        }

        return sea;
    }

    private static IEnumerable<GridCoordinate> Rim((int X0, int Y0, int X1, int Y1) bounds)
    {
        for (var x = bounds.X0; x <= bounds.X1; x++)
        {
            yield return new GridCoordinate(x, bounds.Y0 - 1);
            yield return new GridCoordinate(x, bounds.Y1 + 1);
        }

        for (var y = bounds.Y0; y <= bounds.Y1; y++)
        {
            yield return new GridCoordinate(bounds.X0 - 1, y);
            yield return new GridCoordinate(bounds.X1 + 1, y);
        }
    }
}
