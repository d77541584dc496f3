namespace Archipel.Economy;

/// <summary>Display filters of the storage screen.</summary>
public enum EnumResourceCategory
{
    All = 0,
    Need = 1,
    Material = 2,
    Intermediate = 3,
    Available = 4,
}
