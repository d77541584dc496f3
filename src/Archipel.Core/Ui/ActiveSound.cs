using Archipel.Foundation;

namespace Archipel.Ui;

/// <summary>A one-shot sound waiting for its moment, then playing until its clip is over.</summary>
internal sealed class ActiveSound
{
    public required string Clip { get; init; }

    public required string Channel { get; init; }

    public required float Volume { get; init; }

    public required float Pitch { get; init; }

    public WorldPoint? Point { get; init; }

    /// <summary>Real time at which it starts, or at which it ends once <see cref="Voice"/> is set.</summary>
    public double Until { get; set; }

    public int? Voice { get; set; }
}
