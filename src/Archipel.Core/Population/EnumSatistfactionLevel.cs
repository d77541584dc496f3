namespace Archipel.Population;

/// <summary>The mood of an island as the island list shows it, worst to best above <see cref="None"/>.</summary>
public enum EnumSatistfactionLevel
{
    None = 0,
    Angry = 1,
    Meh = 2,
    Pleased = 3,
    Happy = 4,
}
