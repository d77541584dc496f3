using Archipel.Platform;

namespace Archipel.Desktop.Input;

/// <summary>Real time that advances one fixed frame at a time, so a scripted run replays alike.</summary>
public sealed class SteppedRealTime : IRealTime
{
    public const int FRAMES_PER_SECOND = 60;

    /// <summary>The fixed length of one frame in seconds.</summary>
    public const float FRAME_SECONDS = 1f / FRAMES_PER_SECOND;

    public long Frames { get; private set; }

    // Counted in frames rather than summed, so no rounding creeps in over a long run.
    public double Seconds => (double)Frames / FRAMES_PER_SECOND;

    public void Advance() => Frames++;
}
