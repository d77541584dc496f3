/*
 * Names the map's sprites and paints them by name into a unit cell where u runs right and v runs
 * up. Sprites lists the names with their fringe colours, and Paint recognises a name by prefix or
 * exact match and hands it to a helper such as Coast, Mountain, FlatDeposit or Tuft. The two must
 * stay in step, because Paint answers false for a name it has no branch for. Edge patterns come
 * from a neighbour mask in the sprite name, and variation comes from a hash of that name, not from
 * stored state. Shapes are layered back to front, so the order of the calls matters.
 */
using Archipel.Ui.Map;
using Archipel.World;
using Raylib_cs;
using static Archipel.Desktop.Rendering.TerrainPalette;
using static Archipel.Ui.Map.EdgedTile;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// The map's art, drawn by code into atlas slots: ground, coasts and mountains in every edge pattern,
/// deposits, reef, decorations, clouds, border markers and the helpers the renderer composes with.
/// </summary>
public static class TerrainArt
{
    /// <summary>Variants of the plain ground, picked per field.</summary>
    public const int GroundVariants = 4;

    /// <summary>A white square the clouds are filled with.</summary>
    public const string CloudBase = "Art/CloudBase";

    /// <summary>A glint of a wave on the open sea, faded in and out while the game runs.</summary>
    public const string Wave = "Art/Wave";

    /// <summary>
    /// Distances from a land side to the outer edge of each band. Bands are painted widest first,
    /// so these must keep falling in this order; each band shows only where the next stops, such as
    /// sand between 0.22 and 0.34. Since they are the same for all masks, the bands of neighbouring
    /// cells line up.
    /// </summary>
    private const float FoamReach = 0.47f;
    private const float WetReach = 0.38f;
    private const float SandReach = 0.34f;
    private const float GrassReach = 0.22f;

    /// <summary>The name of a ground variant's sprite.</summary>
    public static string GroundVariant(int index) => MapTileNames.Ground + "#" + index;

    /// <summary>Every sprite the atlas holds, with the colour its transparent rim fades into.</summary>
    public static IEnumerable<(string Sprite, Color Fringe)> Sprites()
    {
        for (var i = 0; i < GroundVariants; i++)
        {
            yield return (GroundVariant(i), Grass);
        }

        yield return (MapTileNames.Ground, Grass);
        // Each slot name is a neighbour pattern, and MaskOf later turns the part after the slash
        // back into the mask.
        foreach (var slot in EdgedTile.SlotNames)
        {
            yield return (MapTileNames.WaterGround + "/" + slot, Sand);
            yield return (MapTileNames.Mountain + "/" + slot, Grass);
        }

        foreach (var deposit in Enum.GetValues<EnumDeposit>().Where(d => d != EnumDeposit.None))
        {
            yield return (MapTileNames.Deposit(deposit), Stone);
            // The reef gets no mountain picture; the other deposits get one for flat land and one
            // for rock.
            if (deposit != EnumDeposit.Reef)
            {
                yield return (MapTileNames.MountainDeposit(deposit), Rock);
            }
        }

        // The names come from MapTileNames, but Paint matches decorations and border markers by
        // literal text, so a new name there also needs a case in Paint.
        foreach (var name in MapTileNames.WindDecorations.Concat(MapTileNames.StaticDecorations))
        {
            yield return (name, GrassDark);
        }

        foreach (var name in MapTileNames.SectorBorders)
        {
            yield return (name, Wood);
        }

        yield return (MapTileNames.Cloud, Cloud);
        yield return (MapTileNames.GridLine, GridLine);
        yield return (MapTileNames.Water, DeepWater);
        yield return (CloudBase, Cloud);
        yield return (Wave, Foam);
    }

    /// <summary>Paints one sprite; false for a name this art does not know.</summary>
    internal static bool Paint(string sprite, TilePainter p)
    {
        if (sprite.StartsWith(MapTileNames.WaterGround + "/", StringComparison.Ordinal))
        {
            Coast(p, MaskOf(sprite), Seed(sprite));
            return true;
        }

        if (sprite.StartsWith(MapTileNames.Mountain + "/", StringComparison.Ordinal))
        {
            Mountain(p, MaskOf(sprite));
            return true;
        }

        // A suffix that does not parse as a deposit does not end the method: the name goes on to
        // the later tests, and gives false if none of them takes it.
        if (sprite.StartsWith(MapTileNames.MountainDepositPrefix, StringComparison.Ordinal)
            && Enum.TryParse<EnumDeposit>(sprite[MapTileNames.MountainDepositPrefix.Length..], out var inRock))
        {
            MountainDeposit(p, inRock);
            return true;
        }

        if (sprite.StartsWith(MapTileNames.DepositPrefix, StringComparison.Ordinal)
            && Enum.TryParse<EnumDeposit>(sprite[MapTileNames.DepositPrefix.Length..], out var flat))
        {
            FlatDeposit(p, flat);
            return true;
        }

        // Only numbered variants match here; the plain ground name has no "#" and reaches the
        // switch below, where it is painted with seed 0.
        if (sprite.StartsWith(MapTileNames.Ground + "#", StringComparison.Ordinal))
        {
            Ground(p, Seed(sprite));
            return true;
        }

        switch (sprite)
        {
            case MapTileNames.Ground:
                Ground(p, 0);
                return true;
            case MapTileNames.Water:
                p.Rect(0f, 0f, 1f, 1f, DeepWater);
                return true;
            case MapTileNames.GridLine:
                // Rect takes two opposite corners, not a corner and a size. The four strips lie
                // inside the cell, so lines of adjoining cells add up to a width of 0.024.
                p.Rect(0f, 0f, 0.012f, 1f, GridLine);
                p.Rect(0.988f, 0f, 1f, 1f, GridLine);
                p.Rect(0f, 0f, 1f, 0.012f, GridLine);
                p.Rect(0f, 0.988f, 1f, 1f, GridLine);
                return true;
            case MapTileNames.Cloud:
                CloudPuff(p);
                return true;
            case CloudBase:
                p.Rect(0f, 0f, 1f, 1f, Cloud);
                return true;
            case Wave:
                // Two shallow arcs, the lower one shorter.
                for (var i = 0; i < 8; i++)
                {
                    // Eight short lines follow half a sine wave. Subtracting 0.15 and dividing by
                    // 0.7 turns u back into 0 to 1, so v starts at 0.5, reaches 0.6 at u = 0.5 and
                    // returns to 0.5. The start and span appear in both the position and the sine,
                    // so change them together.
                    var a = 0.15f + (0.7f * i / 8f);
                    var b = 0.15f + (0.7f * (i + 1) / 8f);
                    p.Line(a, 0.5f + (0.1f * MathF.Sin((a - 0.15f) / 0.7f * MathF.PI)), b, 0.5f + (0.1f * MathF.Sin((b - 0.15f) / 0.7f * MathF.PI)), 0.05f, Foam);
                }

                for (var i = 0; i < 5; i++)
                {
                    var a = 0.35f + (0.4f * i / 5f);
                    var b = 0.35f + (0.4f * (i + 1) / 5f);
                    p.Line(a, 0.32f + (0.06f * MathF.Sin((a - 0.35f) / 0.4f * MathF.PI)), b, 0.32f + (0.06f * MathF.Sin((b - 0.35f) / 0.4f * MathF.PI)), 0.04f, Foam);
                }

                return true;
            case "Decoration/Grass1":
                Tuft(p, 3, 0.62f, GrassDark, GrassLight);
                return true;
            case "Decoration/Grass2":
                Tuft(p, 4, 0.78f, GrassShadow, GrassDark);
                return true;
            case "Decoration/Grass3":
                Tuft(p, 5, 0.54f, GrassDark, new Color(160, 210, 110, 255));
                return true;
            case "Decoration/Flowers":
                // The grass goes first so the flowers stand in front of it.
                Tuft(p, 3, 0.5f, GrassDark, GrassLight);
                Flower(p, 0.32f, 0.56f, new Color(250, 250, 246, 255));
                Flower(p, 0.66f, 0.66f, new Color(250, 206, 72, 255));
                Flower(p, 0.5f, 0.42f, new Color(236, 128, 170, 255));
                return true;
            case "Decoration/Stone":
                p.Ellipse(0.52f, 0.2f, 0.34f, 0.1f, GrassShadow);
                p.Ellipse(0.5f, 0.32f, 0.32f, 0.22f, StoneDark);
                p.Ellipse(0.48f, 0.36f, 0.28f, 0.18f, Stone);
                p.Ellipse(0.42f, 0.42f, 0.12f, 0.07f, StoneLight);
                return true;
            case "Decoration/Bush":
                p.Ellipse(0.52f, 0.18f, 0.4f, 0.12f, GrassShadow);
                p.Disc(0.34f, 0.38f, 0.22f, new Color(64, 132, 58, 255));
                p.Disc(0.66f, 0.38f, 0.22f, new Color(64, 132, 58, 255));
                p.Disc(0.5f, 0.52f, 0.26f, new Color(78, 150, 64, 255));
                p.Disc(0.44f, 0.6f, 0.12f, GrassLight);
                p.Disc(0.62f, 0.4f, 0.05f, new Color(214, 60, 70, 255));
                p.Disc(0.38f, 0.34f, 0.05f, new Color(214, 60, 70, 255));
                return true;
            case "SectorBorder/Post":
                p.Ellipse(0.5f, 0.1f, 0.16f, 0.06f, GrassShadow);
                // The dark post is drawn full width and a lighter strip laid over its left part;
                // both flag triangles start at its right edge, u = 0.54.
                p.Rect(0.46f, 0.08f, 0.54f, 0.8f, WoodDark);
                p.Rect(0.47f, 0.08f, 0.5f, 0.8f, Wood);
                p.Triangle(0.54f, 0.8f, 0.54f, 0.56f, 0.84f, 0.68f, Flag);
                p.Triangle(0.54f, 0.8f, 0.54f, 0.7f, 0.7f, 0.74f, new Color(236, 96, 84, 255));
                return true;
            case "SectorBorder/Stone":
                p.Ellipse(0.5f, 0.12f, 0.26f, 0.07f, GrassShadow);
                p.Ellipse(0.5f, 0.22f, 0.24f, 0.12f, StoneDark);
                p.Ellipse(0.48f, 0.25f, 0.21f, 0.1f, Stone);
                p.Ellipse(0.5f, 0.38f, 0.16f, 0.09f, StoneDark);
                p.Ellipse(0.49f, 0.4f, 0.14f, 0.08f, StoneLight);
                p.Rect(0.46f, 0.46f, 0.54f, 0.7f, WoodDark);
                p.Triangle(0.54f, 0.7f, 0.54f, 0.54f, 0.76f, 0.62f, Flag);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Cuts at the first slash, so the base name in front of the slot must not contain one itself.
    /// </summary>
    private static int MaskOf(string sprite) => EdgedTile.MaskOf(sprite[(sprite.IndexOf('/', StringComparison.Ordinal) + 1)..]);

    /// <summary>
    /// A hash of its own, because string.GetHashCode differs between runs of a .NET program and the
    /// art would change with it. Overflow is meant to wrap, and the final mask clears the sign bit
    /// so the result is never negative. Names that differ only in their last character, like the
    /// ground variants, get neighbouring seeds.
    /// </summary>
    private static int Seed(string sprite)
    {
        unchecked
        {
            var h = 17;
            foreach (var c in sprite)
            {
                h = (h * 31) + c;
            }

            return h & 0x7FFFFFFF;
        }
    }

    /// <summary>
    /// The salt separates the draws made from one seed; two uses with the same salt would give the
    /// same value and so move together.
    /// </summary>
    private static float Hash(int seed, int salt) => MapNoise.At(seed, salt, 7);

    private static void Ground(TilePainter p, int seed)
    {
        p.Rect(0f, 0f, 1f, 1f, Grass);

        // Soft patches and short blades keep within the cell, so any two ground cells meet seamlessly.
        for (var i = 0; i < 3; i++)
        {
            // For hash values from 0 to 1 the centre lies between 0.2 and 0.8 and the half-width
            // is at most 0.18, so a patch spans 0.02 to 0.98 at the widest. Salts 0, 10, 20, 30
            // and 40 start separate ranges, which stay apart while the loops run fewer than ten
            // times.
            var u = 0.2f + (0.6f * Hash(seed, i));
            var v = 0.2f + (0.6f * Hash(seed, 10 + i));
            p.Ellipse(u, v, 0.12f + (0.06f * Hash(seed, 20 + i)), 0.08f, i == 1 ? new Color(126, 192, 90, 255) : new Color(108, 176, 78, 255));
        }

        for (var i = 0; i < 9; i++)
        {
            var u = 0.1f + (0.8f * Hash(seed, 30 + i));
            var v = 0.1f + (0.78f * Hash(seed, 40 + i));
            var colour = i % 3 == 0 ? GrassLight : GrassDark;
            // Two strokes leaning apart make one tuft. The highest foot is at v = 0.88 and its tip
            // at 0.93, still inside the cell.
            p.Line(u, v, u - 0.015f, v + 0.05f, 0.014f, colour);
            p.Line(u + 0.02f, v, u + 0.035f, v + 0.045f, 0.014f, colour);
        }
    }

    /// <summary>
    /// Paints only the land's edge and leaves the open water of the cell untouched, so what lies
    /// beneath shows there.
    /// </summary>
    private static void Coast(TilePainter p, int mask, int seed)
    {
        // The faint outer foam reaches 0.51, just past the middle, so with land on two opposite
        // sides it covers the whole channel, while the stronger foam at 0.47 leaves a gap of 0.06.
        CoastLayer(p, mask, FoamReach + 0.04f, new Color(Foam.R, Foam.G, Foam.B, (byte)70));
        CoastLayer(p, mask, FoamReach, new Color(Foam.R, Foam.G, Foam.B, (byte)175));
        CoastLayer(p, mask, WetReach, WetSand);
        CoastLayer(p, mask, SandReach, Sand);

        // A few shells lie in the sand of bays; on straight shores, where one slot repeats along the
        // coast, they would line up like beads.
        var sides = new[] { (Above, 0), (Right, 1), (Below, 2), (Left, 3) };
        // A clear bit means land on that side. Only the four sides count here, not the corners.
        var landSides = sides.Count(side => (mask & side.Item1) == 0);
        foreach (var (bit, side) in sides)
        {
            if (landSides >= 2 && (mask & bit) == 0 && Hash(seed, side) > 0.45f)
            {
                var along = 0.25f + (0.5f * Hash(seed, 5 + side));
                // The middle of the visible sand, (0.22 + 0.34) / 2 = 0.28. The band is 0.06 deep
                // on either side of it, so a shell with a radius of at most 0.04 fits.
                var depth = (GrassReach + SandReach) / 2f;
                var (u, v) = side switch
                {
                    0 => (along, 1f - depth),
                    1 => (1f - depth, along),
                    2 => (along, depth),
                    _ => (depth, along),
                };
                p.Ellipse(u, v, 0.04f, 0.03f, new Color(236, 160, 146, 255));
                p.Disc(u - 0.008f, v + 0.006f, 0.016f, new Color(255, 232, 220, 255));
            }
        }

        // Grass comes last, since it would otherwise be buried under the wider sand.
        CoastLayer(p, mask, GrassReach, Grass);
    }

    // Neighbour mask bits set mean water; land sides get a strip, land corners a rounded nub, bays a fillet.
    private static void CoastLayer(TilePainter p, int mask, float reach, Color colour)
    {
        var above = (mask & Above) == 0;
        var right = (mask & Right) == 0;
        var below = (mask & Below) == 0;
        var left = (mask & Left) == 0;
        if (above)
        {
            p.Rect(0f, 1f - reach, 1f, 1f, colour);
        }

        if (below)
        {
            p.Rect(0f, 0f, 1f, reach, colour);
        }

        if (left)
        {
            p.Rect(0f, 0f, reach, 1f, colour);
        }

        if (right)
        {
            p.Rect(1f - reach, 0f, 1f, 1f, colour);
        }

        // Where two land strips meet they leave a sharp inner corner, and the fillet rounds it
        // over this distance. The first pair of arguments is that corner and the signs point from
        // it into the water: for land above and left, right (1) and down (-1).
        const float Bay = 0.2f;
        if (above && left)
        {
            p.Fillet(reach, 1f - reach, 1f, -1f, Bay, colour);
        }

        if (above && right)
        {
            p.Fillet(1f - reach, 1f - reach, -1f, -1f, Bay, colour);
        }

        if (below && right)
        {
            p.Fillet(1f - reach, reach, -1f, 1f, Bay, colour);
        }

        if (below && left)
        {
            p.Fillet(reach, reach, 1f, 1f, Bay, colour);
        }

        // The nub is needed only when both sides are water but the diagonal is land; a land side
        // would already cover this corner with its strip. Its radius equals the reach, so it meets
        // the ends of the strips in the two adjoining cells.
        if (!above && !left && (mask & AboveLeft) == 0)
        {
            p.Disc(0f, 1f, reach, colour);
        }

        if (!above && !right && (mask & AboveRight) == 0)
        {
            p.Disc(1f, 1f, reach, colour);
        }

        if (!below && !right && (mask & BelowRight) == 0)
        {
            p.Disc(1f, 0f, reach, colour);
        }

        if (!below && !left && (mask & BelowLeft) == 0)
        {
            p.Disc(0f, 0f, reach, colour);
        }
    }

    // A block of rock with a cliff face towards the viewer; sides next to more mountain run on, so a range reads as one mass.
    private static void Mountain(TilePainter p, int mask)
    {
        p.Rect(0f, 0f, 1f, 1f, Grass);
        const float Inset = 0.08f;
        const float Radius = 0.24f;
        // Here a set bit means more mountain, whereas in CoastLayer it means water.
        var above = (mask & Above) != 0;
        var right = (mask & Right) != 0;
        var below = (mask & Below) != 0;
        var left = (mask & Left) != 0;
        var l = left ? 0f : Inset;
        var r = right ? 1f : 1f - Inset;
        var b = below ? 0f : Inset;
        var t = above ? 1f : 1f - Inset;
        // A corner is rounded only when both sides that meet there are open; otherwise the edge
        // has to run straight on into the neighbour.
        var ll = !below && !left;
        var lr = !below && !right;
        var ur = !above && !right;
        var ul = !above && !left;
        // Height of the cliff face, shown only when the side towards the viewer is open. The cliff
        // box is painted whole and the top is laid over it from b + lift upwards, so with b = 0.08
        // the face shows from 0.08 to 0.34. With a lift of 0 the top covers it fully.
        var lift = below ? 0f : 0.26f;

        // The shadow is the same shape moved right and down, painted first so that only its offset
        // rim stays visible.
        p.Box(l + 0.02f, b - 0.06f, r + 0.02f, t - 0.04f, Radius, ll, lr, ur, ul, GrassShadow);
        p.Box(l, b, r, t, Radius, ll, lr, ur, ul, Cliff);
        if (!below)
        {
            // Vertical clefts in the cliff face.
            for (var i = 1; i < 4; i++)
            {
                // Clefts stand at a quarter, half and three quarters of the width: 0.29, 0.5 and
                // 0.71 when both sides are open.
                var u = l + ((r - l) * i / 4f);
                p.Line(u, b + 0.05f, u + 0.02f, b + lift - 0.02f, 0.02f, CliffDark);
            }
        }

        // A field with mountain all round is a plateau: a raised meadow that can be built on.
        var interior = mask == 255;
        p.Box(l, b + lift, r, t, Radius, ll, lr, ur, ul, interior ? Plateau : Rock);
        if (interior)
        {
            p.Ellipse(0.3f, 0.66f, 0.16f, 0.08f, PlateauLight);
            p.Ellipse(0.68f, 0.36f, 0.18f, 0.09f, PlateauLight);
            p.Disc(0.74f, 0.74f, 0.04f, Stone);
            p.Disc(0.22f, 0.28f, 0.035f, Stone);
            return;
        }

        // A peak on every rim field, snow-capped where the range is thick.
        var baseV = b + lift + 0.08f;
        // With an open cliff side baseV is 0.42 and the apex 0.84; otherwise they are 0.08 and
        // 0.5. The limit of t - 0.06f is at least 0.86, so it only takes effect if the inset, lift
        // or peak height is raised.
        var apexV = MathF.Min(t - 0.06f, baseV + 0.42f);
        p.Triangle(0.16f, baseV, 0.5f, baseV - 0.04f, 0.5f, apexV, RockLight);
        p.Triangle(0.5f, baseV - 0.04f, 0.84f, baseV, 0.5f, apexV, Cliff);
        // Full interiors have already returned, so this is a field with mountain on all four sides
        // but at least one diagonal missing.
        if (above && below && left && right)
        {
            // The cap covers the top 38 percent of the peak. Half the peak's base is 0.34, so by
            // similar triangles the cap is 0.34 * 0.38 = 0.129 wide on each side where it ends,
            // flush with the slopes. The two small triangles below hang from that edge as tongues
            // of snow.
            var capV = apexV - ((apexV - baseV) * 0.38f);
            var capU = 0.34f * 0.38f;
            p.Triangle(0.5f - capU, capV, 0.5f + capU, capV, 0.5f, apexV, Snow);
            p.Triangle(0.5f - capU, capV, 0.5f - (capU * 0.3f), capV - 0.05f, 0.5f, capV, Snow);
            p.Triangle(0.5f + (capU * 0.2f), capV, 0.5f + (capU * 0.6f), capV - 0.04f, 0.5f + capU, capV, Snow);
        }
    }

    /// <summary>
    /// Clay, reef and salpetre have pictures of their own; the rest become boulders. No background
    /// is painted, so the ground or water beneath stays visible around the shapes.
    /// </summary>
    private static void FlatDeposit(TilePainter p, EnumDeposit deposit)
    {
        switch (deposit)
        {
            case EnumDeposit.Clay:
                p.Ellipse(0.5f, 0.44f, 0.36f, 0.26f, new Color(150, 96, 60, 255));
                p.Ellipse(0.5f, 0.46f, 0.3f, 0.2f, new Color(188, 112, 70, 255));
                p.Ellipse(0.46f, 0.5f, 0.18f, 0.1f, new Color(206, 134, 88, 255));
                p.Ellipse(0.58f, 0.38f, 0.08f, 0.05f, new Color(160, 98, 62, 255));
                return;
            case EnumDeposit.Reef:
                Coral(p, 0.3f, 0.34f, new Color(246, 128, 120, 255));
                Coral(p, 0.62f, 0.58f, new Color(250, 182, 96, 255));
                Coral(p, 0.66f, 0.26f, new Color(214, 110, 176, 255));
                p.Disc(0.4f, 0.68f, 0.05f, new Color(250, 240, 200, 255));
                return;
            case EnumDeposit.Salpetre:
                p.Ellipse(0.4f, 0.42f, 0.26f, 0.16f, new Color(226, 222, 204, 255));
                p.Ellipse(0.64f, 0.6f, 0.2f, 0.12f, new Color(236, 234, 222, 255));
                p.Ellipse(0.6f, 0.3f, 0.14f, 0.08f, new Color(244, 242, 232, 255));
                for (var i = 0; i < 6; i++)
                {
                    p.Disc(0.3f + (0.07f * i), 0.44f + (0.05f * (i % 2)), 0.018f, Color.White);
                }

                return;
            default:
                Outcrop(p, DepositColour(deposit), deposit);
                return;
        }
    }

    // Three boulders with the deposit showing in them.
    private static void Outcrop(TilePainter p, Color colour, EnumDeposit deposit)
    {
        var light = deposit == EnumDeposit.Marble ? new Color(236, 234, 228, 255) : Stone;
        var dark = deposit == EnumDeposit.Coal ? new Color(70, 68, 72, 255) : StoneDark;
        p.Ellipse(0.5f, 0.26f, 0.4f, 0.12f, GrassShadow);
        // Veins below use these same three centres, with sizes smaller than the boulders' radii so
        // the ore stays on the rock. Move a boulder and its vein together.
        Boulder(p, 0.34f, 0.42f, 0.2f, light, dark);
        Boulder(p, 0.64f, 0.38f, 0.18f, light, dark);
        Boulder(p, 0.5f, 0.6f, 0.22f, light, dark);
        switch (deposit)
        {
            case EnumDeposit.Gemstone:
                Crystal(p, 0.46f, 0.6f, 0.1f, colour);
                Crystal(p, 0.58f, 0.64f, 0.07f, new Color(214, 96, 186, 255));
                Crystal(p, 0.66f, 0.4f, 0.07f, colour);
                return;
            case EnumDeposit.Halite:
                Crystal(p, 0.5f, 0.62f, 0.09f, colour);
                Crystal(p, 0.34f, 0.44f, 0.07f, colour);
                Crystal(p, 0.62f, 0.42f, 0.06f, colour);
                return;
            case EnumDeposit.Marble:
                p.Line(0.4f, 0.7f, 0.56f, 0.54f, 0.016f, new Color(170, 170, 176, 255));
                p.Line(0.24f, 0.46f, 0.4f, 0.38f, 0.014f, new Color(170, 170, 176, 255));
                return;
            default:
                Veins(p, colour, 0.5f, 0.6f, 0.16f);
                Veins(p, colour, 0.34f, 0.42f, 0.12f);
                Veins(p, colour, 0.64f, 0.38f, 0.11f);
                return;
        }
    }

    private static void Boulder(TilePainter p, float u, float v, float radius, Color light, Color dark)
    {
        // The dark body sits lower than the light one, so it shows as shade along the bottom: at
        // radius 0.2 it reaches 0.184 below the centre and the light one only 0.144.
        p.Ellipse(u, v - (radius * 0.12f), radius, radius * 0.8f, dark);
        p.Ellipse(u - (radius * 0.06f), v, radius * 0.9f, radius * 0.72f, light);
        p.Ellipse(u - (radius * 0.3f), v + (radius * 0.3f), radius * 0.3f, radius * 0.18f, Lighter(light));
    }

    /// <summary>
    /// Without the cap the byte cast would wrap: gold's red of 248 plus 34 is 282, which would
    /// become 26. Alpha is kept as it is.
    /// </summary>
    private static Color Lighter(Color c) => new((byte)Math.Min(255, c.R + 34), (byte)Math.Min(255, c.G + 34), (byte)Math.Min(255, c.B + 34), c.A);

    /// <summary>
    /// Positions scale with size but line widths do not, so veins look relatively thicker on small
    /// boulders. Both strokes share a point, which makes one bent vein.
    /// </summary>
    private static void Veins(TilePainter p, Color colour, float u, float v, float size)
    {
        p.Line(u - (size * 0.6f), v + (size * 0.2f), u - (size * 0.1f), v - (size * 0.1f), 0.028f, colour);
        p.Line(u - (size * 0.1f), v - (size * 0.1f), u + (size * 0.5f), v + (size * 0.15f), 0.024f, colour);
        p.Disc(u + (size * 0.15f), v + (size * 0.3f), size * 0.16f, colour);
        p.Disc(u + (size * 0.2f), v + (size * 0.34f), size * 0.06f, Lighter(colour));
    }

    private static void Crystal(TilePainter p, float u, float v, float size, Color colour)
    {
        // The point (u, v) is not the foot: at v = 0.6 and size 0.1 the crystal stands from 0.5 to
        // 0.74. The lighter facet shares its tip and right edge, leaving the left part darker.
        p.Triangle(u - size, v - size, u + size, v - size, u, v + (size * 1.4f), colour);
        p.Triangle(u - (size * 0.2f), v - size, u + size, v - size, u, v + (size * 1.4f), Lighter(colour));
    }

    private static void Coral(TilePainter p, float u, float v, Color colour)
    {
        p.Ellipse(u, v - 0.02f, 0.13f, 0.06f, new Color(30, 120, 150, 255));
        p.Line(u, v - 0.04f, u - 0.07f, v + 0.1f, 0.04f, colour);
        p.Line(u, v - 0.04f, u + 0.07f, v + 0.12f, 0.04f, colour);
        p.Line(u, v - 0.04f, u, v + 0.15f, 0.045f, colour);
        // The discs cap the three branches, so their centres must equal the line ends above.
        p.Disc(u - 0.07f, v + 0.1f, 0.03f, Lighter(colour));
        p.Disc(u + 0.07f, v + 0.12f, 0.03f, Lighter(colour));
        p.Disc(u, v + 0.15f, 0.032f, Lighter(colour));
    }

    // Ore in the rock face: veins and nuggets, or blocks and crystals for the stones.
    private static void MountainDeposit(TilePainter p, EnumDeposit deposit)
    {
        var colour = DepositColour(deposit);
        switch (deposit)
        {
            case EnumDeposit.Marble:
                p.Box(0.24f, 0.3f, 0.5f, 0.52f, 0.04f, true, true, true, true, new Color(226, 224, 218, 255));
                p.Box(0.52f, 0.36f, 0.78f, 0.6f, 0.04f, true, true, true, true, new Color(240, 238, 232, 255));
                p.Line(0.3f, 0.46f, 0.44f, 0.34f, 0.014f, new Color(170, 170, 176, 255));
                return;
            case EnumDeposit.Gemstone or EnumDeposit.Halite:
                Crystal(p, 0.36f, 0.4f, 0.08f, colour);
                Crystal(p, 0.5f, 0.46f, 0.11f, deposit == EnumDeposit.Gemstone ? new Color(214, 96, 186, 255) : colour);
                Crystal(p, 0.66f, 0.38f, 0.07f, colour);
                return;
            default:
                // Veins run across the face, with a dark seam under them so they read on light rock.
                foreach (var (width, shade) in new[] { (0.09f, CliffDark), (0.06f, colour) })
                {
                    p.Line(0.14f, 0.56f, 0.38f, 0.42f, width, shade);
                    p.Line(0.38f, 0.42f, 0.6f, 0.56f, width, shade);
                    p.Line(0.6f, 0.56f, 0.86f, 0.44f, width, shade);
                    p.Line(0.38f, 0.42f, 0.44f, 0.26f, width * 0.8f, shade);
                }

                p.Disc(0.6f, 0.56f, 0.07f, colour);
                p.Disc(0.6f, 0.58f, 0.03f, Lighter(colour));
                p.Disc(0.3f, 0.47f, 0.05f, Lighter(colour));
                p.Disc(0.76f, 0.5f, 0.045f, Lighter(colour));
                return;
        }
    }

    /// <summary>
    /// Deposits not listed, such as clay and salpetre, get light stone; their flat pictures bring
    /// their own colours, but their veins in rock use this one.
    /// </summary>
    private static Color DepositColour(EnumDeposit deposit) => deposit switch
    {
        EnumDeposit.Copper => new Color(214, 118, 62, 255),
        EnumDeposit.Coal => new Color(40, 38, 44, 255),
        EnumDeposit.Halite => new Color(246, 226, 232, 255),
        EnumDeposit.Iron => new Color(168, 84, 70, 255),
        EnumDeposit.Gold => new Color(248, 202, 58, 255),
        EnumDeposit.Marble => new Color(238, 236, 230, 255),
        EnumDeposit.Gemstone => new Color(92, 196, 232, 255),
        _ => StoneLight,
    };

    // Blades fanning from the foot of the cell, which is where the sway pivots.
    private static void Tuft(TilePainter p, int blades, float height, Color back, Color front)
    {
        for (var i = 0; i < blades; i++)
        {
            // A single blade stands in the middle; without this case it would divide 0 by 0 and
            // give NaN.
            var t = blades == 1 ? 0.5f : i / (float)(blades - 1);
            var footU = 0.36f + (0.28f * t);
            var tipU = 0.14f + (0.72f * t);
            // Outer blades reach three quarters of the height and a middle one all of it: three
            // blades at 0.62 end at 0.465, 0.62 and 0.465.
            var tipV = height * (0.75f + (0.25f * MathF.Sin(t * MathF.PI)));
            p.Triangle(footU - 0.07f, 0.08f, footU + 0.07f, 0.08f, tipU, tipV, i % 2 == 0 ? back : front);
        }
    }

    private static void Flower(TilePainter p, float u, float v, Color colour)
    {
        p.Line(u, 0.1f, u, v, 0.03f, GrassDark);
        for (var i = 0; i < 5; i++)
        {
            // Five petals 72 degrees apart. Their centres are about 0.07 from each other and their
            // radius is 0.05, so they overlap into a closed ring, and the yellow centre covers the
            // stem's end.
            var angle = i * MathF.PI * 2f / 5f;
            p.Disc(u + (MathF.Cos(angle) * 0.06f), v + (MathF.Sin(angle) * 0.06f), 0.05f, colour);
        }

        p.Disc(u, v, 0.035f, new Color(250, 190, 60, 255));
    }

    private static void CloudPuff(TilePainter p)
    {
        (float U, float V, float R)[] puffs = [(0.3f, 0.42f, 0.24f), (0.52f, 0.54f, 0.3f), (0.74f, 0.42f, 0.22f), (0.5f, 0.34f, 0.26f)];
        // Shade for the whole cloud goes down before any light puff. Done puff by puff, the shade
        // of one would darken its neighbour instead of showing only along the underside.
        foreach (var (u, v, r) in puffs)
        {
            p.Disc(u, v - 0.05f, r, CloudShade);
        }

        foreach (var (u, v, r) in puffs)
        {
            p.Disc(u, v, r * 0.96f, Cloud);
        }

    }
}
