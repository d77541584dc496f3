namespace Archipel.Platform;

/// <summary>Where log lines go: the console and a file on the desktop, memory in tests.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}
