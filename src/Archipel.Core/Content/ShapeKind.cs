/*
 * Classifies the shapes a content value can take.
 */
namespace Archipel.Content;

internal enum ShapeKind
{
    /// <summary>
    /// Zero, so an unset kind reads as Int.
    /// </summary>
    Int,
    Long,
    Float,
    Double,
    Bool,
    String,
    Enum,
    List,
    Array,
    Dictionary,
    Reference,
    Polymorphic,
    Object,
    Custom,
}
