namespace Archipel.Platform;

/// <summary>Reports an exception to the current scene's error reporter, or the log without a scene.</summary>
public static class ErrorReports
{
    public static void Report(Exception exception, string context)
    {
        var reporter = Scene.Current?.Platform.ErrorReporter;
        if (reporter is null)
        {
            Log.Exception(exception, context);
            return;
        }

        try
        {
            reporter.Report(exception, context);
        }
        catch (Exception inner)
        {
            Log.Exception(inner, "Error reporter failed");
            Log.Exception(exception, context);
        }
    }
}
