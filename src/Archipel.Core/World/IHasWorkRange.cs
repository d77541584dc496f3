namespace Archipel.World;

/// <summary>
/// A component that works or marks the fields around the one its building stands on: the square
/// of <see cref="Range"/> fields each way with <see cref="RangeCornerCutting"/> fields cut from each
/// corner. Which of those fields it can use, and how the map shows them, is the work-range rule's.
/// </summary>
public interface IHasWorkRange
{
    /// <summary>Fields from the building to the edge of its range, 0 to <see cref="GridField.MAX_RANGE"/>.</summary>
    int Range { get; }

    /// <summary>Fields cut from each corner of the square, 0 to <see cref="GridField.MAX_RANGE_CORNER_CUTTING"/>.</summary>
    int RangeCornerCutting { get; }
}
