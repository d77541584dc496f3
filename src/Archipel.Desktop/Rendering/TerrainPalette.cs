/*
 * Fixes the colours of the map as static Raylib values, with no state or logic of its own. All
 * entries are fully opaque (alpha 255), so a drawer that wants one translucent has to lower the
 * alpha itself.
 */
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>The map's colours: one soft palette for water, land, rock and the things on them.</summary>
internal static class TerrainPalette
{
    /// <summary>
    /// The three water colours brighten in every channel towards the shore: red goes 40, 74, 118
    /// and green 124, 170, 206. Keep that order when changing one, or the depth steps stop reading
    /// as a gradient.
    /// </summary>
    public static readonly Color DeepWater = new(40, 124, 184, 255);
    public static readonly Color ShallowWater = new(74, 170, 208, 255);
    public static readonly Color NearShoreWater = new(118, 206, 222, 255);
    public static readonly Color Foam = new(240, 250, 250, 255);
    public static readonly Color WetSand = new(222, 196, 136, 255);
    public static readonly Color Sand = new(242, 224, 168, 255);
    public static readonly Color Grass = new(116, 184, 84, 255);
    /// <summary>
    /// Sits about 20 below Grass in red and green, while GrassLight sits about 20 above, so the
    /// variants stay close to their base.
    /// </summary>
    public static readonly Color GrassDark = new(96, 162, 70, 255);
    public static readonly Color GrassLight = new(140, 202, 100, 255);
    public static readonly Color GrassShadow = new(70, 128, 62, 255);
    public static readonly Color Cliff = new(126, 108, 94, 255);
    public static readonly Color CliffDark = new(96, 82, 74, 255);
    public static readonly Color Rock = new(172, 158, 140, 255);
    public static readonly Color RockLight = new(200, 188, 170, 255);
    public static readonly Color Plateau = new(170, 192, 112, 255);
    public static readonly Color PlateauLight = new(190, 208, 128, 255);
    public static readonly Color Snow = new(246, 248, 252, 255);
    public static readonly Color Stone = new(160, 160, 156, 255);
    public static readonly Color StoneLight = new(196, 196, 190, 255);
    public static readonly Color StoneDark = new(112, 112, 110, 255);
    public static readonly Color Wood = new(138, 94, 58, 255);
    public static readonly Color WoodDark = new(100, 66, 40, 255);
    public static readonly Color Flag = new(204, 84, 70, 255);
    public static readonly Color Cloud = new(246, 248, 252, 255);
    public static readonly Color CloudShade = new(222, 230, 240, 255);
    public static readonly Color GridLine = new(255, 255, 255, 255);
}
