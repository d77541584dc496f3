namespace Archipel.Desktop.Tests;

/// <summary>How a run of the game ended and what it printed.</summary>
public sealed record GameRunResult(int ExitCode, string StandardOutput, string StandardError)
{
    public override string ToString() =>
        $"exit code {ExitCode}\nstdout:\n{StandardOutput}\nstderr:\n{StandardError}";
}
