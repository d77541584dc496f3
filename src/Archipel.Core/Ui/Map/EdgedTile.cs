using System.Collections.ObjectModel;
using Archipel.Archipelago;
using Archipel.Foundation;
using Archipel.Platform;

namespace Archipel.Ui.Map;

/// <summary>
/// A tile whose sprite depends on which of its eight neighbours are of the same kind (coasts,
/// mountain edges). Slots are named Sprite + above/right/below/left + "_" + above-left/above-right/
/// below-right/below-left, with 1 same kind, 0 other kind and X any.
/// </summary>
public class EdgedTile : MapTile
{
    public const string BaseSlot = "Sprite0000_XXXX";
    public const string FullSlot = "Sprite1111_1111";

    // Bits of the neighbour mask, for whoever draws a slot's shape.
    public const int Above = 1 << 7;
    public const int Right = 1 << 6;
    public const int Below = 1 << 5;
    public const int Left = 1 << 4;
    public const int AboveLeft = 1 << 3;
    public const int AboveRight = 1 << 2;
    public const int BelowRight = 1 << 1;
    public const int BelowLeft = 1 << 0;

    // Bit order of the neighbour mask: the same as the grid's neighbour masks.
    private static readonly GridCoordinate[] MaskOffsets =
    [
        new(-1, -1), new(1, -1), new(1, 1), new(-1, 1), new(-1, 0), new(0, -1), new(1, 0), new(0, 1),
    ];

    private readonly Dictionary<string, string?> sprites = [];

    public EdgedTile(string name)
        : base(name, sprite: null)
    {
    }

    /// <summary>Every slot an edged tile has, in authoring order.</summary>
    public static ReadOnlyCollection<string> SlotNames { get; } = BuildSlotNames();

    /// <summary>When true an empty cell counts as the same kind.</summary>
    public bool NullIsSameType { get; set; }

    /// <summary>Other tiles that count as the same kind.</summary>
    public List<MapTile> SameType { get; } = [];

    public override bool DependsOnNeighbours => true;

    /// <summary>A tile with a sprite in every slot, named after the tile and the slot.</summary>
    public static EdgedTile WithAllSlots(string name)
    {
        var tile = new EdgedTile(name);
        foreach (var slot in SlotNames)
        {
            tile[slot] = name + "/" + slot;
        }

        return tile;
    }

    /// <summary>The sprite in a slot, or null when the slot is empty; an unknown slot name throws.</summary>
    public string? this[string slot]
    {
        get
        {
            CheckSlot(slot);
            return sprites.GetValueOrDefault(slot);
        }

        set
        {
            CheckSlot(slot);
            sprites[slot] = string.IsNullOrEmpty(value) ? null : value;
        }
    }

    /// <summary>The slot that draws <paramref name="mask"/>, ignoring corners the art does not distinguish.</summary>
    public static string SlotFor(int mask)
    {
        if ((uint)mask > 255)
        {
            throw new ArgumentOutOfRangeException(nameof(mask), mask, "A neighbour mask is 0 to 255.");
        }

        Span<char> name = stackalloc char[9];
        name[0] = Bit(mask, Above);
        name[1] = Bit(mask, Right);
        name[2] = Bit(mask, Below);
        name[3] = Bit(mask, Left);
        name[4] = '_';

        // A corner only matters where both sides next to it are the same kind.
        name[5] = Corner(mask, AboveLeft, Above | Left);
        name[6] = Corner(mask, AboveRight, Above | Right);
        name[7] = Corner(mask, BelowRight, Below | Right);
        name[8] = Corner(mask, BelowLeft, Below | Left);
        return "Sprite" + new string(name);
    }

    /// <summary>
    /// The mask a slot name stands for, the inverse of <see cref="SlotFor"/>: a corner the slot
    /// ignores ("X") counts as the same kind, since the sides beside it already decide. A name that
    /// is no slot gives 255, the full tile.
    /// </summary>
    public static int MaskOf(string slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (!slot.StartsWith("Sprite", StringComparison.Ordinal) || slot.Length != BaseSlot.Length)
        {
            return 255;
        }

        int[] bits = [Above, Right, Below, Left, 0, AboveLeft, AboveRight, BelowRight, BelowLeft];
        var mask = 0;
        for (var i = 0; i < bits.Length; i++)
        {
            if (bits[i] != 0 && slot[6 + i] != '0')
            {
                mask |= bits[i];
            }
        }

        return mask;
    }

    /// <summary>True when the art has a sprite for <paramref name="mask"/> without falling back.</summary>
    public bool HasSprite(int mask) => (uint)mask <= 255 && Choose(mask) is not null;

    /// <summary>The sprite drawing <paramref name="mask"/> and its turn in degrees, or null.</summary>
    public (string Sprite, float Rotation)? GetSprite(int mask)
    {
        if ((uint)mask > 255)
        {
            Log.Error("Edged Tile give unmapped index " + Convert.ToString(mask, 2).PadLeft(8, '0') + "!");
            return null;
        }

        return Choose(mask);
    }

    /// <summary>The drawable masks, for generation to keep only coasts the map can show.</summary>
    public EdgeTileMaskSet ToMaskSet() => EdgeTileMaskSet.Where(HasSprite);

    /// <summary>True when the cell at <paramref name="position"/> counts as this tile's kind.</summary>
    public bool HasSameEdgedTile(TileLayer layer, GridCoordinate position)
    {
        ArgumentNullException.ThrowIfNull(layer);
        var other = layer.GetTile(position);
        return other switch
        {
            null => NullIsSameType,
            _ when ReferenceEquals(other, this) => true,
            OverrideTile { BaseType: { } baseType } when ReferenceEquals(baseType, this) => true,
            _ => SameType.Contains(other),
        };
    }

    /// <summary>The neighbour mask of <paramref name="location"/> on <paramref name="layer"/>.</summary>
    public int NeighbourMask(TileLayer layer, GridCoordinate location)
    {
        var mask = 0;
        for (var i = 0; i < MaskOffsets.Length; i++)
        {
            if (HasSameEdgedTile(layer, location + MaskOffsets[i]))
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }

    public override TileData? GetTileData(TileLayer layer, GridCoordinate location)
    {
        var chosen = GetSprite(NeighbourMask(layer, location));
        if (chosen is null)
        {
            var fallback = this[BaseSlot] ?? this[FullSlot];
            if (fallback is null)
            {
                Log.Warning("Missing base sprite " + BaseSlot + " or " + FullSlot + " as fallback.");
                return null;
            }

            chosen = (fallback, 0f);
        }

        return new TileData(chosen.Value.Sprite, Colour, TileTransform.Rotation(chosen.Value.Rotation));
    }

    /// <summary>Redraws every cell of the 3 x 3 block that is of this kind.</summary>
    public override void RefreshTile(TileLayer layer, GridCoordinate location)
    {
        ArgumentNullException.ThrowIfNull(layer);
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                var cell = new GridCoordinate(location.x + dx, location.y + dy);
                if (layer.GetTile(cell) is not null && HasSameEdgedTile(layer, cell))
                {
                    layer.RefreshCell(cell);
                }
            }
        }
    }

    private static char Bit(int mask, int bit) => (mask & bit) != 0 ? '1' : '0';

    private static char Corner(int mask, int corner, int sides) => (mask & sides) == sides ? Bit(mask, corner) : 'X';

    private static ReadOnlyCollection<string> BuildSlotNames()
    {
        var names = new List<string>();
        for (var mask = 255; mask >= 0; mask--)
        {
            var slot = SlotFor(mask);
            if (!names.Contains(slot))
            {
                names.Add(slot);
            }
        }

        names.Sort(StringComparer.Ordinal);
        return names.AsReadOnly();
    }

    private static void CheckSlot(string slot)
    {
        if (!SlotNames.Contains(slot))
        {
            throw new ArgumentException("Edged tiles have no slot " + slot + ".", nameof(slot));
        }
    }

    private (string Sprite, float Rotation)? Choose(int mask)
    {
        var slot = SlotFor(mask);
        if (sprites.GetValueOrDefault(slot) is { } sprite)
        {
            return (sprite, 0f);
        }

        // Above and below alone is the left-right straight turned a quarter.
        if (slot == "Sprite1010_XXXX" && sprites.GetValueOrDefault("Sprite0101_XXXX") is { } turned)
        {
            return (turned, -90f);
        }

        return null;
    }
}
