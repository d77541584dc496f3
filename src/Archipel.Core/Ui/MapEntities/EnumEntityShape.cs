namespace Archipel.Ui.MapEntities;

/// <summary>The silhouette an entity is drawn with on the map; the badge on it says what it makes.</summary>
public enum EnumEntityShape
{
    Workshop = 0,
    House = 1,
    Farm = 2,
    Lumberjack = 3,
    Mine = 4,
    Fisher = 5,
    Harbour = 6,
    Storage = 7,
    Service = 8,
    Military = 9,
    TradingPost = 10,
    Camp = 11,
    BossCamp = 12,

    /// <summary>A forest or crop field: drawn spot by spot, without a building.</summary>
    ResourceField = 13,
}
