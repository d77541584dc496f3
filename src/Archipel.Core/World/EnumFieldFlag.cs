namespace Archipel.World;

/// <summary>Area effects on a field, one bit each.</summary>
[Flags]
public enum EnumFieldFlag
{
    None = 0,
    UsedByGatherer = 1,
    DrinkingWaterNearby = 2,
    TavernNearby = 4,
    SchoolNearby = 8,
    BathHouseNearby = 16,
    MedicusNearby = 32,
    UniversityNearby = 64,
    TiltyardNearby = 128,
    ConcertHallNearby = 256,
}
