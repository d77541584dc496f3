namespace Archipel.Economy;

/// <summary>Which buffer of a building's storage; the numbers are stable.</summary>
public enum EnumStorageType
{
    Input = 0,
    Output = 1,
}
