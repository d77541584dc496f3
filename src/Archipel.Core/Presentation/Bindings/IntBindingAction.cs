namespace Archipel.Presentation.Bindings;

/// <summary>A text shown instead of the number <see cref="Value"/>.</summary>
public sealed record IntBindingAction
{
    public int Value { get; set; }

    public string Text { get; set; } = string.Empty;
}
