using Archipel.Foundation;

namespace Archipel.Production;

/// <summary>A decoration on a gathered tile (a fish shoal, a glint of ore); plain data for the renderer.</summary>
public sealed class GatherDisplay(string sprite, WorldPoint position, bool flipX)
{
    public string Sprite { get; } = sprite;

    public WorldPoint Position { get; } = position;

    public bool FlipX { get; } = flipX;

    public AnimationCue Animation { get; } = new();
}
