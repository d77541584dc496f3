using Archipel.Foundation;

namespace Archipel.Presentation.Bindings;

/// <summary>The image tint for the number <see cref="Value"/>.</summary>
public sealed record IntBindingActionColor
{
    public int Value { get; set; }

    public Colour Color { get; set; } = Colour.white;
}
