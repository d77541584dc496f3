namespace Archipel.Ui.MapEntities;

/// <summary>The growth stage a resource spot is drawn in.</summary>
public enum EnumSpotStage
{
    /// <summary>Harvested and not sown: a stump or bare soil.</summary>
    Empty = 0,
    Seedling = 1,
    Grown = 2,

    /// <summary>Every stack has grown back: ready to harvest.</summary>
    Ripe = 3,
}
