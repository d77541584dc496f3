namespace Archipel.Platform;

/// <summary>The three levels the game logs at.</summary>
public enum LogLevel
{
    Information,
    Warning,
    Error,
}
