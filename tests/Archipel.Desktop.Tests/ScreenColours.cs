namespace Archipel.Desktop.Tests;

/// <summary>The colours the window tests look for in screenshots, as tests on 0xRRGGBBAA pixels.</summary>
public static class ScreenColours
{
    public static byte R(uint rgba) => (byte)(rgba >> 24);

    public static byte G(uint rgba) => (byte)(rgba >> 16);

    public static byte B(uint rgba) => (byte)(rgba >> 8);

    /// <summary>The light paper of bars, panels and dialogs.</summary>
    public static bool IsParchment(uint rgba) => R(rgba) > 225 && G(rgba) > 205 && B(rgba) is > 170 and < 245;

    /// <summary>The teal of lit buttons and hover outlines.</summary>
    public static bool IsAccent(uint rgba) => R(rgba) < 70 && G(rgba) is > 100 and < 150 && B(rgba) is > 120 and < 170;

    /// <summary>The dark brown of text.</summary>
    public static bool IsInk(uint rgba) => R(rgba) < 110 && G(rgba) < 90 && B(rgba) < 70;

    /// <summary>Text ink with the smoothed edges of a large title.</summary>
    public static bool IsTitleInk(uint rgba) => R(rgba) < 120 && G(rgba) < 100 && B(rgba) < 80;

    /// <summary>Small brown text smoothed into the parchment: never as dark as ink, but still brown, unlike grass or sea.</summary>
    public static bool IsLabel(uint rgba)
    {
        var (r, g, b) = ((int)R(rgba), (int)G(rgba), (int)B(rgba));
        return r < 200 && r > g && g > b && r - b >= 25;
    }

    /// <summary>The amber of a production cycle's progress.</summary>
    public static bool IsAmber(uint rgba) => R(rgba) > 180 && G(rgba) is > 110 and < 170 && B(rgba) < 80;

    /// <summary>The dark pill behind a tooltip.</summary>
    public static bool IsTooltip(uint rgba) => R(rgba) is > 35 and < 75 && G(rgba) is > 25 and < 55 && B(rgba) < 45;

    /// <summary>The hold ring's filled arc.</summary>
    public static bool IsNearlyWhite(uint rgba) => R(rgba) > 220 && G(rgba) > 220 && B(rgba) > 220;

    public static bool IsGrass(uint rgba) => G(rgba) > R(rgba) + 30 && G(rgba) > B(rgba) + 30;

    public static bool IsSea(uint rgba) => B(rgba) > R(rgba) + 40 && B(rgba) > G(rgba) + 10;

    /// <summary>Whether two pixels' colours lie more than <paramref name="threshold"/> apart, summed over red, green and blue.</summary>
    public static bool Differs(uint a, uint b, int threshold) =>
        Math.Abs(R(a) - R(b)) + Math.Abs(G(a) - G(b)) + Math.Abs(B(a) - B(b)) > threshold;
}
