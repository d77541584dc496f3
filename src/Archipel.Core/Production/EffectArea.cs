/*
 * Puts an emitter's flags on the fields that WorkRange.MarkedBy yields and takes them off again,
 * and checks in content validation that the flag list suits this pairing.
 */
using System.Numerics;
using Archipel.Content;
using Archipel.World;

namespace Archipel.Production;

/// <summary>The fields an emitter marks and the authoring rules of its area, shared by both kinds of emitter.</summary>
internal static class EffectArea
{
    public static void Apply(GridField field, IHasWorkRange area, IReadOnlyList<EnumFieldFlag> flags)
    {
        foreach (var tile in WorkRange.MarkedBy(field, area))
        {
            foreach (var flag in flags)
            {
                tile.ApplyEffect(flag);
            }
        }
    }

    /// <summary>
    /// The area is worked out again here, not remembered, so field, range and flags must match
    /// those given to Apply, or marks stay behind.
    /// </summary>
    public static void Remove(GridField field, IHasWorkRange area, IReadOnlyList<EnumFieldFlag> flags)
    {
        foreach (var tile in WorkRange.MarkedBy(field, area))
        {
            foreach (var flag in flags)
            {
                tile.RemoveEffect(flag);
            }
        }
    }

    public static void Validate(ContentValidation validation, IHasWorkRange area, IReadOnlyList<EnumFieldFlag> flags)
    {
        WorkRange.Validate(validation, area);

        // Gathers the flags met so far, because Apply would mark each field twice for a repeated
        // one.
        var seen = EnumFieldFlag.None;
        for (var i = 0; i < flags.Count; i++)
        {
            var flag = flags[i];
            var at = "EmittedFlags[" + i + "]";
            // None has no bit set and a combination has several, so both fail.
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

            // Rejected entries count too: after A | B, a lone A is reported as listed twice.
            seen |= flag;
        }
    }
}
