namespace Archipel.Shipping;

/// <summary>The filters of the fleet list.</summary>
public enum EnumShipCategory
{
    /// <summary>Every ship without a route, under every island.</summary>
    PerIsland = 0,

    /// <summary>Ships without a route that are at sea.</summary>
    Travelling = 1,

    /// <summary>Ships without a route lying at an island.</summary>
    Idle = 2,

    /// <summary>Ships sailing a trade route.</summary>
    Route = 3,
}
