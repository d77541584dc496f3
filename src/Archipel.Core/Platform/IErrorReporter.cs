namespace Archipel.Platform;

/// <summary>Receives every unexpected exception the game catches during play.</summary>
public interface IErrorReporter
{
    void Report(Exception exception, string context);
}
