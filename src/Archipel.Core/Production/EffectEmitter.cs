using Archipel.Content;
using Archipel.Platform;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Production;

/// <summary>
/// Marks the fields around its building with service flags (drinking water, a school nearby) for
/// as long as the building stands; houses read the marks to tell which needs are met. Fields count
/// each flag per emitter, so overlapping areas add up and a mark goes with its last emitter.
/// </summary>
[ContentComponent]
public sealed class EffectEmitter : GameComponent, IValidatedContent, IHasWorkRange
{
    private GridField? appliedAt;

    /// <summary>Radius of the marked area; 0 marks the own field only.</summary>
    public int Range { get; set; } = 1;

    public int RangeCornerCutting { get; set; }

    public IReadOnlyList<EnumFieldFlag> EmittedFlags { get; set; } = [];

    /// <summary>True while the flags lie on the area.</summary>
    public bool EffectIsApplied => appliedAt is not null;

    public override void ReadyInGrid(GridField field)
    {
        base.ReadyInGrid(field);

        // Placed twice without leaving: the first marks stay the only ones.
        if (appliedAt is null)
        {
            EffectArea.Apply(field, this, EmittedFlags);
            appliedAt = field;
        }
    }

    public override void RemoveFromGrid(GridField? field)
    {
        if (appliedAt is { } marked)
        {
            EffectArea.Remove(marked, this, EmittedFlags);
            appliedAt = null;
        }

        base.RemoveFromGrid(field);
    }

    public void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        EffectArea.Validate(validation, this, EmittedFlags);
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        appliedAt = null;
    }
}
