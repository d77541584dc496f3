using System.Collections.ObjectModel;
using Archipel.World;

namespace Archipel.Ui.Map;

/// <summary>The names of every tile, sprite and border template the map uses; the renderer resolves them.</summary>
public static class MapTileNames
{
    public const string Ground = "Ground";
    public const string Water = "Water";
    public const string WaterGround = "WaterGround";
    public const string GridLine = "GridLine";
    public const string Cloud = "Cloud";
    public const string Mountain = "Mountain";

    public const string DepositPrefix = "Deposit/";
    public const string MountainDepositPrefix = "MountainDeposit/";

    /// <summary>Layer names, in drawing order from the bottom.</summary>
    public const string WaterLayer = "Water";
    public const string WaterFoamLayer = "WaterFoam";
    public const string BackgroundLayer = "Background";
    public const string EnvironmentStaticLayer = "EnvironmentStatic";
    public const string EnvironmentWindLayer = "EnvironmentWind";
    public const string GridLinesLayer = "GridLines";
    public const string CloudsLayer = "Clouds";

    public static ReadOnlyCollection<string> WindDecorations { get; } =
        new(["Decoration/Grass1", "Decoration/Grass2", "Decoration/Grass3", "Decoration/Flowers"]);

    public static ReadOnlyCollection<string> StaticDecorations { get; } =
        new(["Decoration/Stone", "Decoration/Bush"]);

    public static ReadOnlyCollection<string> SectorBorders { get; } =
        new(["SectorBorder/Post", "SectorBorder/Stone"]);

    /// <summary>The tile of a deposit on flat land.</summary>
    public static string Deposit(EnumDeposit deposit) => DepositPrefix + deposit;

    /// <summary>The tile of a deposit in a mountain.</summary>
    public static string MountainDeposit(EnumDeposit deposit) => MountainDepositPrefix + deposit;
}
