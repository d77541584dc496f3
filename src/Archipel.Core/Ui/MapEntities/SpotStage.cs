using Archipel.Foundation;
using Archipel.Production;

namespace Archipel.Ui.MapEntities;

/// <summary>How far a resource spot has grown, for drawing: a stage and a smooth growth value (0..1).</summary>
public readonly record struct SpotStage(EnumSpotStage Stage, float Growth)
{
    /// <summary>
    /// A bare growing spot passes through the stages as its growth step (the execution progress)
    /// runs, the way its images are chosen: a spot that sowed itself starts bare, a sown one as a
    /// seedling. A spot with some stacks left shows as grown, thinned, until it is full again.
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
        if (!spot.IsDepleted)
        {
            return new SpotStage(EnumSpotStage.Grown, growth);
        }

        var stage = (EnumSpotStage)Helper.Lerp(spot.AutoSeed ? 0 : 1, 2, step);
        return new SpotStage(stage, growth);
    }
}
