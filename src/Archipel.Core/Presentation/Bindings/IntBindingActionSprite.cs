namespace Archipel.Presentation.Bindings;

/// <summary>The image's sprite ("group/Name") for the number <see cref="Value"/>.</summary>
public sealed record IntBindingActionSprite
{
    public int Value { get; set; }

    public string? Sprite { get; set; }
}
