/*
 * Draws the small pictures for resource spots and gathered tiles from ellipses, discs, lines and
 * triangles on an AtlasPainter. PaintSpot sends wood to PaintTree and other resources to PaintCrop
 * with a ripe colour, PaintDisplay picks a decoration by name, and Key builds the name for a
 * resource and stage. Lengths are in cells with y growing downwards, and shapes are placed by
 * subtracting a height from the ground line. Nothing is kept between calls, and later shapes cover
 * earlier ones, so the order of the draw calls is part of each picture.
 */
using Archipel.Economy;
using Archipel.Ui.MapEntities;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>Paints resource spots by growth stage (trees and crops) and the decorations on gathered tiles.</summary>
internal static class SpotArt
{
    private static readonly Color Trunk = new(110, 76, 48, 255);
    private static readonly Color TrunkLight = new(150, 110, 72, 255);
    private static readonly Color Canopy = new(46, 116, 58, 255);
    private static readonly Color CanopyMid = new(68, 140, 66, 255);
    private static readonly Color CanopyLight = new(104, 170, 84, 255);
    private static readonly Color Sprout = new(120, 186, 90, 255);
    private static readonly Color Soil = new(134, 98, 66, 255);
    private static readonly Color SoilDark = new(104, 74, 50, 255);
    private static readonly Color Stalk = new(96, 150, 70, 255);
    private static readonly Color Wool = new(246, 244, 236, 255);
    private static readonly Color WoolShade = new(214, 210, 200, 255);
    private static readonly Color Face = new(60, 52, 48, 255);
    private static readonly Color Fish = new(236, 246, 250, 255);
    private static readonly Color Ripple = new(230, 246, 252, 255);
    private static readonly Color Shoal = new(40, 104, 156, 255);
    private static readonly Color Glint = new(255, 246, 200, 255);

    /// <summary>The atlas key of a spot's image.</summary>
    public static string Key(EnumResource resource, EnumSpotStage stage) =>
        (resource == EnumResource.Wood ? "tree" : "crop/" + resource) + "/" + stage;

    public static void PaintSpot(EnumResource resource, EnumSpotStage stage, AtlasPainter p)
    {
        // The cell is the bottom unit of the picture with HEADROOM above it, so this is the cell's
        // lower edge. The ripe tree's crown tops out at ground - 1.08f, which is 0.08 up into the
        // headroom.
        var ground = EntityAtlas.HEADROOM + 1f;
        if (resource == EnumResource.Wood)
        {
            PaintTree(stage, p, ground);
        }
        else
        {
            PaintCrop(RipeColour(resource), stage, p, ground);
        }
    }

    /// <summary>Decorations of gathered tiles, by the harvester's display name; unknown names get a glint.</summary>
    public static void PaintDisplay(string sprite, AtlasPainter p)
    {
        var g = EntityAtlas.HEADROOM + 1f;
        switch (sprite)
        {
            case "sheep":
                // Shadow and legs go first so the body covers the tops of the legs; the shaded
                // discs sit lower than the white ones, so their undersides show. Rect takes a
                // corner and a size, so the legs run from g - 0.2f down to g - 0.06f, the middle
                // of the shadow.
                p.Ellipse(0.5f, g - 0.06f, 0.2f, 0.04f, new Color(30, 50, 30, 60));
                p.Rect(0.38f, g - 0.2f, 0.04f, 0.14f, Face);
                p.Rect(0.56f, g - 0.2f, 0.04f, 0.14f, Face);
                p.Disc(0.4f, g - 0.3f, 0.12f, WoolShade);
                p.Disc(0.56f, g - 0.3f, 0.12f, WoolShade);
                p.Disc(0.44f, g - 0.36f, 0.12f, Wool);
                p.Disc(0.56f, g - 0.36f, 0.1f, Wool);
                p.Ellipse(0.72f, g - 0.34f, 0.07f, 0.06f, Face);
                p.Disc(0.74f, g - 0.35f, 0.012f, Wool);
                break;
            case "fish_shoal":
                // Silver fish over a dark patch of water, ringed by a ripple.
                p.Ellipse(0.5f, g - 0.3f, 0.38f, 0.15f, Ripple);
                p.Ellipse(0.5f, g - 0.3f, 0.34f, 0.12f, Shoal);
                foreach (var (x, y) in new[] { (0.36f, 0.3f), (0.58f, 0.26f), (0.5f, 0.36f) })
                {
                    // Here y is a height above the ground line. The tail starts at x + 0.06f,
                    // inside the body's half-length of 0.07f, so the two join without a gap.
                    p.Ellipse(x, g - y, 0.07f, 0.028f, Fish);
                    p.Tri(x + 0.06f, g - y, x + 0.11f, g - y - 0.03f, x + 0.11f, g - y + 0.03f, Fish);
                }

                break;
            default:
                // Four triangles form a star centred on (0.5, g - 0.3), with points 0.2 away. They
                // do not wind in one direction, so this relies on Tri filling either winding.
                p.Tri(0.5f, g - 0.5f, 0.44f, g - 0.3f, 0.56f, g - 0.3f, Glint);
                p.Tri(0.5f, g - 0.1f, 0.44f, g - 0.3f, 0.56f, g - 0.3f, Glint);
                p.Tri(0.3f, g - 0.3f, 0.5f, g - 0.36f, 0.5f, g - 0.24f, Glint);
                p.Tri(0.7f, g - 0.3f, 0.5f, g - 0.36f, 0.5f, g - 0.24f, Glint);
                break;
        }
    }

    private static Color RipeColour(EnumResource resource) => resource switch
    {
        EnumResource.Wheat => new Color(230, 194, 92, 255),
        EnumResource.Linseed => new Color(122, 146, 214, 255),
        _ => HashColour(resource),
    };

    // Crops without a colour of their own still differ from each other, in warm harvest tones.
    private static Color HashColour(EnumResource resource)
    {
        // The same resource value gives the same inputs here. A noise value of 0 yields (190, 200,
        // 70) and 1 yields (240, 120, 130); within that range the byte casts cannot wrap.
        var h = MapNoise.At((int)resource, 7, 3);
        return new Color((byte)(190 + (50 * h)), (byte)(120 + (80 * (1f - h))), (byte)(70 + (60 * h)), (byte)255);
    }

    /// <summary>
    /// Stages without a case of their own get the full-grown tree.
    /// </summary>
    private static void PaintTree(EnumSpotStage stage, AtlasPainter p, float g)
    {
        switch (stage)
        {
            case EnumSpotStage.Empty:
                // A stump with its rings, where a tree was felled.
                p.Ellipse(0.5f, g - 0.1f, 0.24f, 0.07f, new Color(30, 50, 30, 60));
                // The trunk is 0.26 wide, so the ellipses of radius 0.13 at its foot and top round
                // it off exactly. Change the three together.
                p.Rect(0.37f, g - 0.3f, 0.26f, 0.2f, Trunk);
                p.Ellipse(0.5f, g - 0.1f, 0.13f, 0.04f, Trunk);
                p.Ellipse(0.5f, g - 0.3f, 0.13f, 0.05f, TrunkLight);
                p.Ellipse(0.5f, g - 0.3f, 0.07f, 0.025f, Trunk);
                p.Tri(0.26f, g - 0.1f, 0.32f, g - 0.1f, 0.29f, g - 0.24f, Sprout);
                p.Tri(0.66f, g - 0.1f, 0.71f, g - 0.1f, 0.7f, g - 0.2f, Sprout);
                break;
            case EnumSpotStage.Seedling:
                p.Line(0.5f, g - 0.1f, 0.5f, g - 0.42f, 0.03f, Trunk);
                p.Ellipse(0.42f, g - 0.38f, 0.09f, 0.05f, Sprout);
                p.Ellipse(0.58f, g - 0.44f, 0.09f, 0.05f, Sprout);
                p.Disc(0.5f, g - 0.5f, 0.07f, CanopyLight);
                break;
            case EnumSpotStage.Grown:
                p.Ellipse(0.5f, g - 0.1f, 0.2f, 0.06f, new Color(30, 50, 30, 60));
                p.Rect(0.46f, g - 0.42f, 0.08f, 0.32f, Trunk);
                p.Disc(0.5f, g - 0.62f, 0.22f, CanopyMid);
                p.Disc(0.42f, g - 0.68f, 0.12f, CanopyLight);
                break;
            default:
                // Full grown: a broad crown of several shades.
                p.Ellipse(0.5f, g - 0.1f, 0.3f, 0.08f, new Color(30, 50, 30, 70));
                p.Rect(0.44f, g - 0.46f, 0.12f, 0.36f, Trunk);
                // Dark discs first, lighter and smaller ones after them; in the other order the
                // highlights would vanish under the crown.
                p.Disc(0.34f, g - 0.62f, 0.2f, Canopy);
                p.Disc(0.66f, g - 0.62f, 0.2f, Canopy);
                p.Disc(0.5f, g - 0.82f, 0.26f, Canopy);
                p.Disc(0.44f, g - 0.86f, 0.16f, CanopyMid);
                p.Disc(0.38f, g - 0.92f, 0.08f, CanopyLight);
                p.Disc(0.62f, g - 0.7f, 0.1f, CanopyMid);
                break;
        }
    }

    private static void PaintCrop(Color ripe, EnumSpotStage stage, AtlasPainter p, float g)
    {
        // A patch of tilled soil; plants rise from its furrows as they grow.
        p.Ellipse(0.5f, g - 0.2f, 0.42f, 0.17f, SoilDark);
        p.Ellipse(0.5f, g - 0.22f, 0.4f, 0.15f, Soil);
        for (var i = 0; i < 3; i++)
        {
            // Each furrow is 0.08 higher and 0.04 shorter at both ends than the one before,
            // following the oval of the soil. The plant rows below repeat these steps, so change
            // both together.
            p.Line(0.2f + (i * 0.04f), g - 0.12f - (i * 0.08f), 0.8f - (i * 0.04f), g - 0.12f - (i * 0.08f), 0.014f, SoilDark);
        }

        // Bare soil does not use the ripe colour, so an empty field looks the same for each crop.
        if (stage == EnumSpotStage.Empty)
        {
            return;
        }

        var height = stage switch { EnumSpotStage.Seedling => 0.08f, EnumSpotStage.Grown => 0.24f, _ => 0.3f };
        for (var row = 0; row < 3; row++)
        {
            var y = g - 0.12f - (row * 0.08f);
            // Rows hold 6, 5 and 4 plants, 0.1 apart: the first runs from x 0.22 to 0.72, the last
            // from 0.30 to 0.60, which keeps them on their furrows.
            for (var i = 0; i < 6 - row; i++)
            {
                var x = 0.22f + (row * 0.04f) + (i * 0.1f);
                if (stage == EnumSpotStage.Seedling)
                {
                    p.Tri(x - 0.025f, y, x + 0.025f, y, x, y - height, Sprout);
                    continue;
                }

                p.Line(x, y, x, y - height, 0.02f, Stalk);
                // The leaf leaves the stalk at half its height and ends at three quarters, so it
                // scales with the stage.
                p.Line(x, y - (height * 0.5f), x + 0.04f, y - (height * 0.75f), 0.014f, Stalk);
                if (stage == EnumSpotStage.Ripe)
                {
                    p.Ellipse(x, y - height, 0.03f, 0.05f, ripe);
                }
            }
        }
    }
}
