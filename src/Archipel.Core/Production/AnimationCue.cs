namespace Archipel.Production;

/// <summary>
/// The named animation an object on the map should show. The model only names states ("Idle",
/// "Harvested", "BuildField" ...); the renderer plays them, and restarts the current one whenever
/// <see cref="Version"/> moves, so playing the same name twice replays it.
/// </summary>
public sealed class AnimationCue
{
    public const string IDLE = "Idle";

    public string State { get; private set; } = IDLE;

    /// <summary>Counts every <see cref="Play"/>, the repeated ones included.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The scene's real time in seconds when <see cref="State"/> last started, so a renderer that
    /// first sees the object later (scrolled into view) shows the animation at the right point.
    /// </summary>
    public double StartedAt { get; private set; }

    public void Play(string state)
    {
        ArgumentException.ThrowIfNullOrEmpty(state);
        State = state;
        Version++;
        StartedAt = Platform.Scene.Current?.Platform.RealTime.Seconds ?? 0d;
    }

    /// <summary>Switches to a looping state; a repeat of the current one changes nothing.</summary>
    public void Loop(string state)
    {
        if (State != state)
        {
            Play(state);
        }
    }
}
