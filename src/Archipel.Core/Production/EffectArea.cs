/*
 * Turns an emitter's range and flag list into marks on the surrounding fields, and takes those
 * marks away again. Apply and Remove both work out the tiles afresh through Fields and keep no
 * record of what was marked, so the caller has to remember the field and call them in pairs.
 * Validate checks the same settings as authored content and touches no field.
 */
using System.Numerics;
using Archipel.Content;
using Archipel.World;

namespace Archipel.Production;

/// <summary>The fields an emitter marks and the authoring rules of its area, shared by both kinds of emitter.</summary>
internal static class EffectArea
{
    /// <summary>The marked fields: the neighbourhood, and the own field only for range 0.</summary>
    public static IReadOnlyList<GridField> Fields(GridField field, int range, int cornerCutting) =>
        field.GetNeighbours(range, cornerCutting, include_self: range == 0);

    public static void Apply(GridField field, int range, int cornerCutting, IReadOnlyList<EnumFieldFlag> flags)
    {
        foreach (var tile in Fields(field, range, cornerCutting))
        {
            foreach (var flag in flags)
            {
                tile.ApplyEffect(flag);
            }
        }
    }

    /// <summary>
    /// Takes back one mark per tile and flag, so it needs the same field, range, corner cutting and
    /// flags that Apply got; a wider range would lift marks this emitter never set, a narrower one
    /// would leave some behind.
    /// </summary>
    public static void Remove(GridField field, int range, int cornerCutting, IReadOnlyList<EnumFieldFlag> flags)
    {
        foreach (var tile in Fields(field, range, cornerCutting))
        {
            foreach (var flag in flags)
            {
                tile.RemoveEffect(flag);
            }
        }
    }

    public static void Validate(ContentValidation validation, int range, int cornerCutting, IReadOnlyList<EnumFieldFlag> flags)
    {
        if (range is < 0 or > GridField.MAX_RANGE)
        {
            validation.Error("Range", "must be 0 to " + GridField.MAX_RANGE);
        }

        if (cornerCutting is < 0 or > GridField.MAX_RANGE_CORNER_CUTTING)
        {
            validation.Error("RangeCornerCutting", "must be 0 to " + GridField.MAX_RANGE_CORNER_CUTTING);
        }

        var seen = EnumFieldFlag.None;
        for (var i = 0; i < flags.Count; i++)
        {
            var flag = flags[i];
            var at = "EmittedFlags[" + i + "]";
            // An entry with no bit set or with several fails here, so the branches below compare a
            // single flag.
            if (BitOperations.PopCount((uint)flag) != 1)
            {
                validation.Error(at, "must name exactly one flag");
            }
            else if (flag == EnumFieldFlag.UsedByGatherer)
            {
                // Gatherers count each other through this flag; an emitter would skew their shares.
                validation.Error(at, "UsedByGatherer is set by gatherers, not by emitters");
            }
            else if ((seen & flag) != 0)
            {
                validation.Error(at, flag + " is listed twice");
            }

            // Rejected entries count too: after one that combines two flags, a later entry naming
            // either alone is also an error.
            seen |= flag;
        }
    }
}
