namespace Archipel.Presentation.Bindings;

/// <summary>A text shown instead of the published text <see cref="String"/> (compared ignoring case).</summary>
public sealed record StringBindingAction
{
    public string String { get; set; } = string.Empty;

    public string Text { get; set; } = string.Empty;
}
