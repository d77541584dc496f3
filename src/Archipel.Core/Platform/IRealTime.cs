namespace Archipel.Platform;

/// <summary>Real seconds since the program started, unaffected by the game clock.</summary>
public interface IRealTime
{
    /// <summary>Seconds since start, in double precision so intervals stay exact after days of play.</summary>
    double Seconds { get; }
}
