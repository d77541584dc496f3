/*
 * Paints buildings as stacks of flat shapes, each call covering what was painted before it, so the
 * order of calls decides what stands in front. Paint works out the ground line, lays down a shadow
 * and picks a painter by the look's shape; houses are split further by population tier. The
 * painters work in building coordinates, with x running from 0 to 1 across the footprint and y
 * upward from the ground, and the nested Scaled struct converts these to the slot's downward cell
 * units. Chimney gives smoke positions that have to agree with the chimneys and fires painted
 * here.
 */
using Archipel.Population;
using Archipel.Ui.MapEntities;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// Paints the body of each kind of building into an atlas slot, in the soft colours of the terrain.
/// Every shape stands on the slot's bottom edge; the silhouette alone should tell the kinds apart.
/// </summary>
internal static class BuildingArt
{
    /// <summary>
    /// The low alpha lets whatever is already in the slot show through.
    /// </summary>
    private static readonly Color Shadow = new(20, 40, 30, 70);
    private static readonly Color Outline = new(62, 50, 42, 255);
    private static readonly Color Timber = new(150, 108, 70, 255);
    private static readonly Color TimberDark = new(108, 76, 50, 255);
    private static readonly Color Thatch = new(212, 176, 98, 255);
    private static readonly Color ThatchDark = new(176, 140, 74, 255);
    private static readonly Color Plaster = new(236, 224, 198, 255);
    private static readonly Color Cream = new(244, 234, 212, 255);
    private static readonly Color Stone = new(170, 164, 152, 255);
    private static readonly Color StoneDark = new(124, 118, 110, 255);
    private static readonly Color Terracotta = new(200, 102, 76, 255);
    private static readonly Color TerracottaDark = new(160, 78, 60, 255);
    private static readonly Color Slate = new(94, 110, 140, 255);
    private static readonly Color SlateDark = new(72, 86, 112, 255);
    private static readonly Color Wine = new(170, 64, 60, 255);
    private static readonly Color Gold = new(236, 192, 84, 255);
    private static readonly Color Glass = new(120, 170, 200, 255);
    private static readonly Color GlassWarm = new(250, 214, 130, 255);
    private static readonly Color DoorWood = new(96, 64, 42, 255);
    private static readonly Color Brick = new(192, 122, 98, 255);
    private static readonly Color RoofGrey = new(126, 122, 118, 255);
    private static readonly Color Barn = new(186, 78, 64, 255);
    private static readonly Color LeafRoof = new(92, 128, 76, 255);
    private static readonly Color Crop = new(226, 192, 96, 255);
    private static readonly Color Rock = new(132, 122, 110, 255);
    private static readonly Color RockLight = new(158, 148, 134, 255);
    private static readonly Color Dark = new(42, 36, 32, 255);
    private static readonly Color Teal = new(88, 150, 142, 255);
    private static readonly Color Sail = new(246, 242, 230, 255);
    private static readonly Color Banner = new(204, 64, 54, 255);
    private static readonly Color Awning = new(208, 86, 72, 255);
    private static readonly Color Sea = new(86, 150, 196, 255);
    /// <summary>
    /// Camps and boss camps share one painter; this wood and cloth pair and the boss pair below
    /// tell them apart by colour.
    /// </summary>
    private static readonly Color CampWood = new(112, 76, 52, 255);
    private static readonly Color CampCloth = new(150, 54, 46, 255);
    private static readonly Color BossWood = new(58, 44, 40, 255);
    private static readonly Color BossCloth = new(112, 28, 30, 255);
    private static readonly Color Bone = new(234, 226, 204, 255);
    private static readonly Color Fire = new(250, 150, 50, 255);
    private static readonly Color FireCore = new(255, 226, 120, 255);

    /// <summary>Where smoke leaves the building, in fields from its foot (x right, y up); null for none.</summary>
    public static (float X, float Y)? Chimney(EntityLook look) => look.Shape switch
    {
        EnumEntityShape.Workshop => (0.265f * look.FootprintWidth, 0.98f),
        EnumEntityShape.House when look.Tier is EnumPopulationTier.Colonist => (0.175f, 0.86f),
        EnumEntityShape.House when look.Tier is EnumPopulationTier.Townsman => (0.2f, 1.02f),
        EnumEntityShape.House when look.Tier is EnumPopulationTier.Merchant => (0.25f, 0.95f),
        EnumEntityShape.Camp or EnumEntityShape.BossCamp => (0.5f, 0.16f),
        _ => null,
    };

    /// <summary>Paints the body of <paramref name="look"/>; the slot is its footprint plus the headroom above.</summary>
    public static void Paint(EntityLook look, AtlasPainter p)
    {
        // Shapes are drawn for one field and stretched over wider footprints by the x scale.
        var w = look.FootprintWidth;
        // The ground line lies 0.06 above the slot's bottom edge, which leaves room for details
        // that reach slightly below ground, such as the mine's rails.
        var g = EntityAtlas.HEADROOM + look.FootprintHeight - 0.06f;
        var s = new Scaled(p, w, look.FootprintHeight, g);
        // Drawn directly with the painter, so y runs downward here. The centre is 0.1 above the
        // ground line; on a footprint one field high the shadow covers the heights 0 to 0.2. It
        // comes first so that the building covers it.
        p.Ellipse(w / 2f, EntityAtlas.HEADROOM + look.FootprintHeight - 0.16f, 0.42f * w, 0.1f * look.FootprintHeight, Shadow);
        switch (look.Shape)
        {
            case EnumEntityShape.House:
                // A house without a tier is painted as the Vantler hut.
                PaintHouse(s, look.Tier ?? EnumPopulationTier.Vantler);
                break;
            case EnumEntityShape.Farm:
                PaintFarm(s);
                break;
            case EnumEntityShape.Lumberjack:
                PaintLumberjack(s);
                break;
            case EnumEntityShape.Mine:
                PaintMine(s);
                break;
            case EnumEntityShape.Fisher:
                PaintFisher(s);
                break;
            case EnumEntityShape.Harbour:
                PaintHarbour(s);
                break;
            case EnumEntityShape.Storage:
                PaintStorage(s);
                break;
            case EnumEntityShape.Service:
                PaintService(s);
                break;
            case EnumEntityShape.Military:
                PaintMilitary(s);
                break;
            case EnumEntityShape.TradingPost:
                PaintTradingPost(s);
                break;
            case EnumEntityShape.Camp:
                PaintCamp(s, CampWood, CampCloth, boss: false);
                break;
            case EnumEntityShape.BossCamp:
                PaintCamp(s, BossWood, BossCloth, boss: true);
                break;
            // Workshop and any shape without a case of its own share this painter.
            default:
                PaintWorkshop(s);
                break;
        }
    }

    private static void PaintHouse(Scaled s, EnumPopulationTier tier)
    {
        switch (tier)
        {
            // The walls reach from 0.4 down to 0.1, and the eaves at 0.38 overlap their top so
            // that no gap shows. The two thatch lines shorten with the roof: at height 0.6 its
            // left edge is at about 0.357 and the line starts at 0.36.
            case EnumPopulationTier.Vantler:
                // A small timber hut under a steep thatch.
                s.Planks(0.3f, 0.4f, 0.4f, 0.3f, 3, Timber, TimberDark);
                s.Door(0.45f, 0.26f, 0.1f, 0.2f, DoorWood);
                s.Tri(0.2f, 0.38f, 0.8f, 0.38f, 0.5f, 0.8f, Thatch);
                s.Line(0.28f, 0.48f, 0.72f, 0.48f, 0.015f, ThatchDark);
                s.Line(0.36f, 0.6f, 0.64f, 0.6f, 0.015f, ThatchDark);
                break;
            // The chimney goes first, so the roof painted later hides part of its foot and it
            // seems to stand behind. Its middle is 0.14 + 0.035 = 0.175, the x that Chimney
            // returns for this tier; move both together.
            case EnumPopulationTier.Colonist:
                // A plastered cottage with a tiled roof and a chimney.
                s.Rect(0.14f, 0.7f, 0.07f, 0.2f, Brick);
                s.Rect(0.2f, 0.46f, 0.6f, 0.34f, Plaster);
                // The beam is painted before the windows, which span 0.36 to 0.26 and so interrupt
                // it.
                s.Line(0.2f, 0.3f, 0.8f, 0.3f, 0.02f, Timber);
                s.Window(0.26f, 0.36f, 0.12f, 0.1f, Timber, Glass);
                s.Window(0.62f, 0.36f, 0.12f, 0.1f, Timber, Glass);
                s.Door(0.45f, 0.3f, 0.1f, 0.18f, DoorWood);
                s.Quad(0.12f, 0.44f, 0.88f, 0.44f, 0.74f, 0.76f, 0.26f, 0.76f, Terracotta);
                s.Line(0.26f, 0.76f, 0.74f, 0.76f, 0.025f, TerracottaDark);
                s.Line(0.16f, 0.52f, 0.84f, 0.52f, 0.012f, TerracottaDark);
                break;
            // The chimney's middle, 0.16 + 0.04 = 0.2, matches the x in Chimney. The ridge at 1.08
            // rises past one field into the headroom.
            case EnumPopulationTier.Townsman:
                // Two storeys of stone under a slate gable.
                s.Rect(0.16f, 0.9f, 0.08f, 0.2f, StoneDark);
                s.Rect(0.22f, 0.72f, 0.56f, 0.6f, Plaster);
                s.Line(0.22f, 0.44f, 0.78f, 0.44f, 0.02f, StoneDark);
                s.Window(0.28f, 0.52f, 0.11f, 0.12f, StoneDark, Glass);
                s.Window(0.61f, 0.52f, 0.11f, 0.12f, StoneDark, Glass);
                s.Window(0.28f, 0.26f, 0.11f, 0.1f, StoneDark, Glass);
                s.Window(0.61f, 0.26f, 0.11f, 0.1f, StoneDark, Glass);
                s.Door(0.45f, 0.32f, 0.1f, 0.2f, DoorWood);
                s.Tri(0.14f, 0.7f, 0.86f, 0.7f, 0.5f, 1.08f, Slate);
                s.Line(0.14f, 0.7f, 0.86f, 0.7f, 0.025f, SlateDark);
                // Must follow the roof, since this attic window lies wholly inside the gable.
                s.Window(0.45f, 0.82f, 0.1f, 0.08f, SlateDark, GlassWarm);
                break;
            case EnumPopulationTier.Merchant:
                // A broad house with a gabled front, gold trim and warm windows.
                s.Rect(0.2f, 0.84f, 0.08f, 0.18f, Brick);
                s.Rect(0.1f, 0.62f, 0.8f, 0.52f, Cream);
                s.Quad(0.06f, 0.6f, 0.94f, 0.6f, 0.8f, 0.9f, 0.2f, 0.9f, Wine);
                // The front gable is laid over the roof in the wall colour, so it reads as part of
                // the wall. The gold lines after it trace its two slopes and must use the same
                // corner points.
                s.Tri(0.34f, 0.62f, 0.66f, 0.62f, 0.5f, 0.86f, Cream);
                s.Line(0.34f, 0.62f, 0.5f, 0.86f, 0.02f, Gold);
                s.Line(0.66f, 0.62f, 0.5f, 0.86f, 0.02f, Gold);
                s.Line(0.1f, 0.62f, 0.9f, 0.62f, 0.025f, Gold);
                s.Disc(0.5f, 0.7f, 0.045f, GlassWarm);
                s.Window(0.16f, 0.34f, 0.1f, 0.14f, Timber, GlassWarm);
                s.Window(0.74f, 0.34f, 0.1f, 0.14f, Timber, GlassWarm);
                s.Window(0.3f, 0.34f, 0.08f, 0.14f, Timber, GlassWarm);
                s.Window(0.62f, 0.34f, 0.08f, 0.14f, Timber, GlassWarm);
                s.Door(0.44f, 0.34f, 0.12f, 0.24f, DoorWood);
                s.Line(0.42f, 0.36f, 0.58f, 0.36f, 0.02f, Gold);
                break;
            // Any tier not named above gets the villa.
            default:
                // A white villa with columns and a golden dome.
                s.Rect(0.12f, 0.5f, 0.76f, 0.4f, Cream);
                s.Quad(0.08f, 0.5f, 0.92f, 0.5f, 0.86f, 0.6f, 0.14f, 0.6f, Slate);
                s.Rect(0.36f, 0.9f, 0.28f, 0.34f, Cream);
                // The disc spans 0.78 to 1.06 and is exactly as wide as the block below it. The
                // next rectangle covers it from 0.82 down, which leaves a dome with a flat foot;
                // the spire then starts at the dome's top, 0.92 + 0.14 = 1.06.
                s.Disc(0.5f, 0.92f, 0.14f, Gold);
                s.Rect(0.36f, 0.82f, 0.28f, 0.1f, Cream);
                s.Line(0.5f, 1.06f, 0.5f, 1.16f, 0.02f, Gold);
                s.Line(0.36f, 0.56f, 0.64f, 0.56f, 0.02f, Gold);
                for (var i = 0; i < 5; i++)
                {
                    // Columns start at x = 0.16, 0.32, 0.48, 0.64 and 0.8. Their bases are 0.01
                    // wider on either side, hence the start at 0.15 and the width of 0.07.
                    s.Rect(0.16f + (i * 0.16f), 0.44f, 0.05f, 0.34f, Plaster);
                    s.Rect(0.15f + (i * 0.16f), 0.12f, 0.07f, 0.03f, Stone);
                }

                s.Window(0.44f, 0.76f, 0.12f, 0.1f, Gold, GlassWarm);
                // Painted after the columns because it stands in front of the middle one, which
                // spans 0.48 to 0.53.
                s.Door(0.45f, 0.3f, 0.1f, 0.2f, Slate);
                s.Rect(0.08f, 0.1f, 0.84f, 0.05f, Stone);
                break;
        }
    }

    /// <summary>
    /// The hall's top at 0.5 covers the chimney's foot at 0.46. The chimney's cap spans 0.2 to
    /// 0.33, so its middle 0.265 and its top 0.98 are the values Chimney uses for smoke; change
    /// them together.
    /// </summary>
    private static void PaintWorkshop(Scaled s)
    {
        // A brick hall with a sawtooth roof and a tall smoking chimney.
        s.Rect(0.22f, 0.98f, 0.09f, 0.52f, StoneDark);
        s.Rect(0.2f, 0.98f, 0.13f, 0.04f, Dark);
        s.Rect(0.1f, 0.5f, 0.8f, 0.4f, Brick);
        // Two triangles with their upright side on the right make the sawtooth. The glass strips
        // stand against those upright sides.
        s.Tri(0.08f, 0.48f, 0.5f, 0.48f, 0.5f, 0.72f, RoofGrey);
        s.Tri(0.5f, 0.48f, 0.92f, 0.48f, 0.92f, 0.72f, RoofGrey);
        s.Rect(0.46f, 0.72f, 0.04f, 0.24f, Glass);
        s.Rect(0.88f, 0.72f, 0.04f, 0.24f, Glass);
        s.Door(0.56f, 0.36f, 0.22f, 0.26f, DoorWood);
        // Runs down the middle of the door, 0.56 + 0.11 = 0.67, and splits it into two leaves.
        s.Line(0.67f, 0.36f, 0.67f, 0.1f, 0.015f, TimberDark);
        s.Window(0.18f, 0.36f, 0.14f, 0.12f, TimberDark, GlassWarm);
    }

    private static void PaintFarm(Scaled s)
    {
        // A red barn with a silo and rows of crops in front.
        s.Rect(0.1f, 0.66f, 0.16f, 0.44f, Stone);
        // Centred on the silo's top edge with half its width as radius, so the upper half forms a
        // round cap.
        s.Disc(0.18f, 0.66f, 0.08f, RoofGrey);
        s.Rect(0.3f, 0.5f, 0.58f, 0.38f, Barn);
        // The roof has two slopes: the top edge of this quad, 0.36 to 0.82 at height 0.64, is the
        // base of the triangle after it.
        s.Quad(0.26f, 0.48f, 0.92f, 0.48f, 0.82f, 0.64f, 0.36f, 0.64f, TimberDark);
        s.Tri(0.36f, 0.64f, 0.82f, 0.64f, 0.59f, 0.76f, TimberDark);
        s.Rect(0.5f, 0.34f, 0.18f, 0.22f, Cream);
        // Inset by 0.02 at the top and sides but level at the bottom, so the cream shape behind it
        // remains as a door frame.
        s.Rect(0.52f, 0.32f, 0.14f, 0.2f, Barn);
        s.Line(0.52f, 0.32f, 0.66f, 0.12f, 0.02f, Cream);
        s.Line(0.66f, 0.32f, 0.52f, 0.12f, 0.02f, Cream);
        for (var i = 0; i < 3; i++)
        {
            // Tufts at x = 0.06, 0.14 and 0.22, painted last so that they stand before the silo's
            // foot.
            s.Rounded(0.06f + (i * 0.08f), 0.24f, 0.05f, 0.2f, 0.6f, Crop);
        }
    }

    private static void PaintLumberjack(Scaled s)
    {
        // A log cabin with a leafy roof, a log pile and an axe in a stump.
        s.Planks(0.16f, 0.48f, 0.54f, 0.36f, 4, Timber, TimberDark);
        s.Door(0.36f, 0.3f, 0.12f, 0.18f, DoorWood);
        s.Tri(0.08f, 0.46f, 0.78f, 0.46f, 0.43f, 0.8f, LeafRoof);
        s.Line(0.43f, 0.8f, 0.43f, 0.46f, 0.012f, new Color(70, 100, 60, 255));
        // Stacks 3 logs and then 2. The upper row is shifted by 0.035, half the spacing, so its
        // logs at x = 0.775 and 0.845 rest between those at 0.74, 0.81 and 0.88.
        for (var row = 0; row < 2; row++)
        {
            for (var i = 0; i < 3 - row; i++)
            {
                var x = 0.74f + (i * 0.07f) + (row * 0.035f);
                var y = 0.1f + (row * 0.065f) + 0.03f;
                s.Disc(x, y, 0.034f, Timber);
                // A smaller, lighter disc on the same centre gives the log its cut face.
                s.Disc(x, y, 0.018f, Thatch);
            }
        }

        s.Rect(0.04f, 0.14f, 0.1f, 0.06f, TimberDark);
        s.Line(0.09f, 0.14f, 0.14f, 0.26f, 0.016f, TimberDark);
        s.Tri(0.12f, 0.22f, 0.17f, 0.29f, 0.18f, 0.21f, Stone);
    }

    private static void PaintMine(Scaled s)
    {
        // A rocky mound with a timbered shaft and rails running out of it.
        s.Disc(0.3f, 0.34f, 0.26f, Rock);
        s.Disc(0.66f, 0.38f, 0.3f, Rock);
        s.Disc(0.5f, 0.52f, 0.26f, RockLight);
        s.Disc(0.62f, 0.58f, 0.12f, new Color(176, 166, 150, 255));
        // Fills the gaps between the round rocks near the ground and gives the mound a level base
        // down to -0.04.
        s.Rect(0.04f, 0.16f, 0.92f, 0.2f, Rock);
        // The opening comes before its posts and lintel, which cover its edges. The lintel is
        // wider than the posts on both sides.
        s.Rounded(0.36f, 0.42f, 0.28f, 0.34f, 0.6f, Dark);
        s.Rect(0.33f, 0.42f, 0.04f, 0.34f, Timber);
        s.Rect(0.63f, 0.42f, 0.04f, 0.34f, Timber);
        s.Rect(0.31f, 0.45f, 0.38f, 0.05f, Timber);
        // The rails end at -0.04, below the ground line but still 0.02 above the slot's bottom.
        s.Line(0.42f, 0.08f, 0.44f, -0.04f, 0.015f, StoneDark);
        s.Line(0.58f, 0.08f, 0.56f, -0.04f, 0.015f, StoneDark);
        s.Rect(0.68f, 0.18f, 0.16f, 0.08f, StoneDark);
        s.Disc(0.71f, 0.1f, 0.025f, Dark);
        s.Disc(0.81f, 0.1f, 0.025f, Dark);
        // Painted after the cart and centred above its rim at 0.18, so the load looks heaped.
        s.Disc(0.76f, 0.21f, 0.04f, new Color(96, 88, 80, 255));
    }

    private static void PaintFisher(Scaled s)
    {
        // A hut on stilts over a jetty, its net hung out to dry.
        s.Quad(0.5f, 0.16f, 0.98f, 0.16f, 0.98f, 0.06f, 0.5f, 0.06f, Sea);
        s.Rect(0.44f, 0.2f, 0.56f, 0.06f, Timber);
        for (var i = 0; i < 4; i++)
        {
            // Posts at x = 0.5, 0.65, 0.8 and 0.95 run from the jetty's top into the water.
            s.Line(0.5f + (i * 0.15f), 0.2f, 0.5f + (i * 0.15f), 0.06f, 0.02f, TimberDark);
        }

        // The stilts reach up to 0.3 and the hut's floor lies at 0.28, so the walls painted next
        // cover their upper ends.
        s.Line(0.2f, 0.3f, 0.2f, 0.1f, 0.025f, TimberDark);
        s.Line(0.52f, 0.3f, 0.52f, 0.1f, 0.025f, TimberDark);
        s.Planks(0.14f, 0.56f, 0.44f, 0.28f, 3, new Color(200, 178, 146, 255), Timber);
        s.Door(0.3f, 0.42f, 0.1f, 0.14f, DoorWood);
        s.Tri(0.08f, 0.54f, 0.64f, 0.54f, 0.36f, 0.8f, new Color(96, 132, 152, 255));
        s.Line(0.76f, 0.2f, 0.76f, 0.64f, 0.02f, TimberDark);
        s.Line(0.66f, 0.6f, 0.92f, 0.6f, 0.015f, TimberDark);
        for (var i = 0; i < 4; i++)
        {
            // One loop draws both directions of the net. The upright cords are 0.07 apart at the
            // top and 0.08 at the bottom, so the net widens as it hangs; the cross cords lie at
            // 0.56, 0.5, 0.44 and 0.38.
            s.Line(0.68f + (i * 0.07f), 0.6f, 0.66f + (i * 0.08f), 0.34f, 0.008f, Bone);
            s.Line(0.67f, 0.56f - (i * 0.06f), 0.9f, 0.56f - (i * 0.06f), 0.008f, Bone);
        }
    }

    private static void PaintHarbour(Scaled s)
    {
        // A pier with a crane and a moored boat.
        s.Rect(0.0f, 0.2f, 1f, 0.16f, Sea);
        s.Rect(0.04f, 0.3f, 0.92f, 0.08f, Timber);
        s.Line(0.2f, 0.3f, 0.2f, 0.9f, 0.035f, TimberDark);
        s.Line(0.2f, 0.9f, 0.62f, 0.78f, 0.025f, TimberDark);
        // The rope hangs at x = 0.6 from the crane's arm and ends at 0.56, the top edge of the
        // crate, whose middle is also 0.6. Moving one means moving the other.
        s.Line(0.6f, 0.78f, 0.6f, 0.56f, 0.008f, Dark);
        s.Rect(0.56f, 0.56f, 0.08f, 0.06f, Timber);
        // The hull narrows downward, from 0.54 wide at the rim to 0.38 at the bottom.
        s.Quad(0.36f, 0.2f, 0.9f, 0.2f, 0.82f, 0.08f, 0.44f, 0.08f, TimberDark);
        s.Line(0.63f, 0.2f, 0.63f, 0.66f, 0.02f, TimberDark);
        s.Tri(0.65f, 0.24f, 0.65f, 0.64f, 0.86f, 0.26f, Sail);
    }

    private static void PaintStorage(Scaled s)
    {
        // A long shed with double doors, crates and barrels.
        s.Planks(0.08f, 0.5f, 0.84f, 0.36f, 4, new Color(176, 136, 96, 255), Timber);
        s.Quad(0.04f, 0.48f, 0.96f, 0.48f, 0.86f, 0.72f, 0.14f, 0.72f, TimberDark);
        s.Line(0.14f, 0.72f, 0.86f, 0.72f, 0.02f, Outline);
        s.Rect(0.36f, 0.42f, 0.28f, 0.3f, DoorWood);
        // A middle seam and two diagonals over one rectangle make it read as braced double doors.
        s.Line(0.5f, 0.42f, 0.5f, 0.12f, 0.015f, Timber);
        s.Line(0.36f, 0.42f, 0.64f, 0.12f, 0.015f, Timber);
        s.Line(0.64f, 0.42f, 0.36f, 0.12f, 0.015f, Timber);
        // Positions are upper left corners. Two crates stand side by side with their bottoms at
        // 0.13, and the third, halfway between them, has its bottom at 0.25, just above their tops
        // at 0.24.
        foreach (var (x, y) in new[] { (0.04f, 0.24f), (0.16f, 0.24f), (0.1f, 0.36f) })
        {
            s.Rect(x, y, 0.11f, 0.11f, Thatch);
            s.Outline(x, y, 0.11f, 0.11f, 0.012f, TimberDark);
            s.Line(x, y, x + 0.11f, y - 0.11f, 0.01f, TimberDark);
        }

        // Both barrels stand at the same height despite their sizes: 0.26 - 0.15 and 0.24 - 0.13
        // are both 0.11.
        s.Rounded(0.74f, 0.26f, 0.1f, 0.15f, 0.5f, Timber);
        s.Line(0.74f, 0.2f, 0.84f, 0.2f, 0.012f, StoneDark);
        s.Rounded(0.84f, 0.24f, 0.1f, 0.13f, 0.5f, TimberDark);
    }

    private static void PaintService(Scaled s)
    {
        // An open pavilion: columns under a green dome with a pennant.
        s.Rect(0.14f, 0.14f, 0.72f, 0.06f, Stone);
        s.Rect(0.18f, 0.2f, 0.64f, 0.06f, StoneDark);
        for (var i = 0; i < 4; i++)
        {
            s.Rect(0.22f + (i * 0.17f), 0.52f, 0.06f, 0.32f, Cream);
        }

        s.Rect(0.16f, 0.56f, 0.68f, 0.06f, Plaster);
        s.Disc(0.5f, 0.58f, 0.3f, Teal);
        s.Rect(0.14f, 0.56f, 0.72f, 0.08f, Teal);
        s.Rect(0.14f, 0.56f, 0.72f, 0.02f, Gold);
        // The pole starts at the top of the dome, 0.58 + 0.3 = 0.88.
        s.Line(0.5f, 0.88f, 0.5f, 1.04f, 0.015f, Outline);
        s.Tri(0.5f, 1.04f, 0.5f, 0.96f, 0.64f, 1.0f, Gold);
    }

    private static void PaintMilitary(Scaled s)
    {
        // A stone fort with battlements, a tower and a red banner.
        s.Rect(0.1f, 0.48f, 0.8f, 0.36f, Stone);
        for (var i = 0; i < 5; i++)
        {
            // These battlements sit on the wall's top edge, 0.54 - 0.06 = 0.48, and begin at x =
            // 0.4, where the tower ends.
            s.Rect(0.4f + (i * 0.1f), 0.54f, 0.06f, 0.06f, Stone);
        }

        s.Rect(0.12f, 0.82f, 0.28f, 0.7f, StoneDark);
        for (var i = 0; i < 3; i++)
        {
            // Their lower edge is at 0.81, slightly inside the tower's top at 0.82, so no seam
            // shows.
            s.Rect(0.12f + (i * 0.1f), 0.88f, 0.07f, 0.07f, StoneDark);
        }

        s.Rounded(0.22f, 0.66f, 0.08f, 0.12f, 0.6f, Dark);
        s.Rounded(0.52f, 0.36f, 0.2f, 0.24f, 0.8f, Dark);
        // The rounded shape before this has all four corners rounded; this rectangle squares the
        // lower two so that the gate meets the ground as an arch.
        s.Rect(0.52f, 0.2f, 0.2f, 0.08f, Dark);
        s.Line(0.26f, 0.88f, 0.26f, 1.16f, 0.018f, Outline);
        s.Quad(0.27f, 1.16f, 0.46f, 1.12f, 0.46f, 1.02f, 0.27f, 1.04f, Banner);
    }

    private static void PaintTradingPost(Scaled s)
    {
        // A market hall under a striped awning, crates at the door and a tall flag.
        s.Rect(0.06f, 0.54f, 0.88f, 0.4f, new Color(196, 150, 104, 255));
        s.Quad(0.02f, 0.52f, 0.98f, 0.52f, 0.86f, 0.84f, 0.14f, 0.84f, new Color(72, 124, 154, 255));
        s.Line(0.14f, 0.84f, 0.86f, 0.84f, 0.025f, Outline);
        // Eight strips of 0.115 cover 0.92, from x = 0.04 to 0.96. Even strips take the awning
        // colour and odd ones cream, and the small triangle under each strip repeats its colour to
        // form the fringe.
        for (var i = 0; i < 8; i++)
        {
            var x = 0.04f + (i * 0.115f);
            s.Quad(x, 0.5f, x + 0.115f, 0.5f, x + 0.115f, 0.38f, x, 0.38f, i % 2 == 0 ? Awning : Cream);
            s.Tri(x, 0.38f, x + 0.115f, 0.38f, x + 0.0575f, 0.33f, i % 2 == 0 ? Awning : Cream);
        }

        s.Rect(0.14f, 0.26f, 0.72f, 0.08f, TimberDark);
        s.Rect(0.2f, 0.2f, 0.1f, 0.1f, Thatch);
        s.Rect(0.7f, 0.2f, 0.1f, 0.1f, Thatch);
        s.Disc(0.5f, 0.3f, 0.04f, Gold);
        s.Line(0.9f, 0.84f, 0.9f, 1.3f, 0.02f, Outline);
        // The flag flies to the left because the pole stands at 0.9, close to the slot's right
        // edge.
        s.Quad(0.91f, 1.3f, 0.91f, 1.16f, 0.76f, 1.2f, 0.76f, 1.26f, Gold);
    }

    private static void PaintCamp(Scaled s, Color wood, Color cloth, bool boss)
    {
        // A palisade of sharpened stakes around tents and a fire; the boss adds a dark war tower.
        for (var i = 0; i < 9; i++)
        {
            // Nine stakes from x = 0.06 to 0.86, each 0.07 wide and 0.1 apart, which leaves gaps
            // of 0.03. The triangle on top sharpens the stake to 0.68.
            var x = 0.06f + (i * 0.1f);
            s.Rect(x, 0.58f, 0.07f, 0.3f, wood);
            s.Tri(x, 0.58f, x + 0.07f, 0.58f, x + 0.035f, 0.68f, wood);
        }

        // Painted between the palisade and the tents, so the tower stands behind the tents. Its
        // foot at 1.2 - 0.92 = 0.28 matches the stakes, and its peak of 1.38 is the highest point
        // any building here reaches.
        if (boss)
        {
            s.Rect(0.36f, 1.2f, 0.28f, 0.92f, wood);
            s.Tri(0.32f, 1.2f, 0.68f, 1.2f, 0.5f, 1.38f, cloth);
            s.Rounded(0.44f, 1.06f, 0.12f, 0.08f, 0.6f, Fire);
            s.Tri(0.32f, 1.2f, 0.26f, 1.32f, 0.36f, 1.22f, Bone);
            s.Tri(0.68f, 1.2f, 0.74f, 1.32f, 0.64f, 1.22f, Bone);
        }

        s.Tri(0.08f, 0.26f, 0.46f, 0.26f, 0.27f, 0.66f, cloth);
        s.Tri(0.2f, 0.26f, 0.34f, 0.26f, 0.27f, 0.44f, Dark);
        s.Tri(0.54f, 0.26f, 0.92f, 0.26f, 0.73f, 0.62f, cloth);
        s.Tri(0.66f, 0.26f, 0.8f, 0.26f, 0.73f, 0.42f, Dark);
        // The pole stands at x = 0.5, in front of the boss camp's tower. There it is shorter, and
        // its flag takes the fire colour instead of the cloth's.
        s.Line(0.5f, 0.2f, 0.5f, boss ? 0.72f : 0.9f, 0.02f, Dark);
        s.Quad(0.51f, boss ? 0.72f : 0.9f, 0.68f, boss ? 0.7f : 0.88f, 0.66f, boss ? 0.6f : 0.78f, 0.51f, boss ? 0.62f : 0.8f, boss ? Fire : cloth);
        // The flame's top, 0.1 + 0.06 = 0.16, is the height Chimney gives for camp smoke. The
        // brighter core and then the crossed logs go over it.
        s.Disc(0.5f, 0.1f, 0.06f, Fire);
        s.Disc(0.5f, 0.09f, 0.03f, FireCore);
        s.Line(0.44f, 0.05f, 0.56f, 0.08f, 0.02f, wood);
        s.Line(0.44f, 0.08f, 0.56f, 0.05f, 0.02f, wood);
    }

    /// <summary>The painter in building coordinates: x across one field (stretched over wider footprints), y up from the ground line.</summary>
    private readonly struct Scaled(AtlasPainter p, int width, int height, float ground)
    {
        // Taller footprints lift the building a little, so it fills them without looking squashed.
        private readonly float up = 0.85f + (0.15f * height);

        /// <summary>
        /// The y given is the top edge: Rect(0.1, 0.5, 0.8, 0.4) covers the heights 0.5 down to
        /// 0.1. Widths stretch with the footprint and heights with the lift, which is 1 for a
        /// footprint one field high and 1.15 for two.
        /// </summary>
        public void Rect(float x, float y, float w, float h, Color c) => p.Rect(X(x), Y(y), w * width, h * up, c);

        /// <summary>
        /// The roundness is a ratio, so it passes through unscaled.
        /// </summary>
        public void Rounded(float x, float y, float w, float h, float r, Color c) => p.Rounded(X(x), Y(y), w * width, h * up, r, c);

        public void Outline(float x, float y, float w, float h, float t, Color c) => p.Outline(X(x), Y(y), w * width, h * up, t, c);

        /// <summary>
        /// Becomes an ellipse, since the two radii stretch separately; on a footprint two fields
        /// wide a disc is twice as wide.
        /// </summary>
        public void Disc(float x, float y, float r, Color c) => p.Ellipse(X(x), Y(y), r * width, r * up, c);

        /// <summary>
        /// End points stretch but the thickness does not, so seams and poles stay equally thin on
        /// wide footprints.
        /// </summary>
        public void Line(float ax, float ay, float bx, float by, float t, Color c) => p.Line(X(ax), Y(ay), X(bx), Y(by), t, c);

        /// <summary>
        /// Turning y upside down reverses the winding, which the painter's Tri corrects.
        /// </summary>
        public void Tri(float ax, float ay, float bx, float by, float cx, float cy, Color c) => p.Tri(X(ax), Y(ay), X(bx), Y(by), X(cx), Y(cy), c);

        public void Quad(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, Color c) =>
            p.Quad(X(ax), Y(ay), X(bx), Y(by), X(cx), Y(cy), X(dx), Y(dy), c);

        public void Planks(float x, float y, float w, float h, int rows, Color c, Color seam) => p.Planks(X(x), Y(y), w * width, h * up, rows, c, seam);

        public void Window(float x, float y, float w, float h, Color frame, Color glass) => p.Window(X(x), Y(y), w * width, h * up, frame, glass);

        /// <summary>
        /// The painter adds its extra 0.02 after this scaling, so that strip stays the same on
        /// taller footprints.
        /// </summary>
        public void Door(float x, float y, float w, float h, Color c) => p.Door(X(x), Y(y), w * width, h * up, c);

        private float X(float x) => x * width;

        // Rectangles are given by their top edge, measured up from the ground.
        private float Y(float y) => ground - (y * up);
    }
}
