namespace Archipel.Platform;

/// <summary>The plainest reporter: the exception goes to the log as an error.</summary>
public sealed class LoggingErrorReporter : IErrorReporter
{
    public void Report(Exception exception, string context) => Log.Exception(exception, context);
}
