namespace Archipel.Shipping;

/// <summary>Ship types; the numbers are stored in save files and never change, and the names are translation keys of the "Ships" table.</summary>
public enum EnumShip
{
    None = 0,
    SmallMerchant = 1,
    FastMerchant = 2,
    MediumMerchant = 3,
    FastMediumMerchant = 4,
    BigMerchant = 5,
    FastBigMerchant = 6,
    FastUltraMerchant = 7,
    UltraMerchant = 8,
    Flagship = 9,
}
