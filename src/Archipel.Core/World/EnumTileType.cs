namespace Archipel.World;

/// <summary>Terrain stored per field. The two deposit kinds are obsolete and converted when a field loads.</summary>
public enum EnumTileType
{
    None = 0,
    Grass = 1,
    Water = 2,
    Mountain = 3,
    CopperDeposit = 4,
    ClayDeposit = 5,
}
