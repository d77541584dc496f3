/*
 * Maps a field's selection state to the colour laid over it, through a single stateless switch.
 */
using Archipel.Foundation;
using Archipel.Production;

namespace Archipel.Ui.MapEntities;

/// <summary>The colour each selection state lays over a field; translucent so the ground shows through.</summary>
public static class OverlayTints
{
    /// <summary>
    /// The fourth value is the opacity, from 0.35 for Muted up to 0.5 for states such as Danger and
    /// Enemy. A state without an arm of its own gets the same colour as Clear.
    /// </summary>
    public static Colour Of(EnumSelectionState state) => state switch
    {
        EnumSelectionState.Clear => Colour.clear,
        EnumSelectionState.Muted => new Colour(0.1f, 0.12f, 0.16f, 0.35f),
        EnumSelectionState.Success => new Colour(0.35f, 0.85f, 0.45f, 0.45f),
        EnumSelectionState.Overbuild => new Colour(0.95f, 0.75f, 0.25f, 0.5f),
        EnumSelectionState.Warning => new Colour(1f, 0.85f, 0.2f, 0.45f),
        EnumSelectionState.StrongWarning => new Colour(1f, 0.55f, 0.15f, 0.5f),
        EnumSelectionState.Danger => new Colour(0.92f, 0.2f, 0.18f, 0.5f),
        EnumSelectionState.Enemy => new Colour(0.6f, 0.1f, 0.3f, 0.5f),
        EnumSelectionState.Secondary => new Colour(0.45f, 0.7f, 1f, 0.4f),
        _ => Colour.clear,
    };
}
