namespace Archipel.Shipping;

/// <summary>Why a route action moved nothing on a visit.</summary>
public enum EnumRouteIdleReason
{
    /// <summary>It moved something.</summary>
    None = 0,

    /// <summary>A load found none of the good on the island.</summary>
    EmptySource = 1,

    /// <summary>A load found no room in the hold.</summary>
    FullHold = 2,

    /// <summary>An unload found none of the good aboard.</summary>
    NothingAboard = 3,

    /// <summary>An unload found no room on the island.</summary>
    FullTarget = 4,
}
