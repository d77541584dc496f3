using Archipel.Production;

namespace Archipel.Ui.MapEntities;

/// <summary>How far a resource spot has grown, for drawing: a stage and a smooth growth value.</summary>
public readonly record struct SpotStage(EnumSpotStage Stage, float Growth)
{
    /// <summary>
    /// Growth counts whole stacks plus the running growth step (the spot's execution progress), as
    /// a share of all stacks; a spot under half of it is a seedling.
    /// </summary>
    public static SpotStage Of(Resource spot)
    {
        ArgumentNullException.ThrowIfNull(spot);
        var stacks = Math.Max(1, spot.AvailableStacks);
        if (spot.IsFull)
        {
            return new SpotStage(EnumSpotStage.Ripe, 1f);
        }

        if (spot.IsUncultivated)
        {
            return new SpotStage(EnumSpotStage.Empty, 0f);
        }

        var step = spot.IsWaitingForExecution ? spot.ExecutionProgress : 0f;
        var growth = Math.Clamp((spot.CurrentAvailableStacks + step) / stacks, 0f, 0.999f);
        return new SpotStage(growth < 0.5f ? EnumSpotStage.Seedling : EnumSpotStage.Grown, growth);
    }
}
