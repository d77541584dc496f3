using System.Diagnostics;

namespace Archipel.Desktop.Services;

/// <summary>
/// Runs the system's helper programs and waits for them, always with an argument list, never
/// through a shell, so no text the game passes is ever read as a command. Given a search path,
/// programs are looked up there only and the child sees that path as its own.
/// </summary>
public sealed class HelperPrograms
{
    private static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(10);

    private readonly string? searchPath;
    private readonly TimeSpan limit;

    /// <summary>Programs from <paramref name="searchPath"/> (the process's own PATH when null), each given at most <paramref name="limit"/>.</summary>
    public HelperPrograms(string? searchPath = null, TimeSpan? limit = null)
    {
        this.searchPath = searchPath;
        this.limit = limit ?? DefaultLimit;
    }

    /// <summary>The program's exit code; -1 when it is not installed, could not start or took too long.</summary>
    public int Run(string program, IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        var path = Resolve(program);
        if (path is null)
        {
            return -1;
        }

        var start = new ProcessStartInfo(path)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        if (searchPath is not null)
        {
            start.Environment["PATH"] = searchPath;
        }

        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return -1;
            }

            // Drained so a talkative helper never blocks on a full pipe.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(limit))
            {
                process.Kill(entireProcessTree: true);
                return -1;
            }

            return process.ExitCode;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return -1;
        }
    }

    private string? Resolve(string program)
    {
        var folders = (searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var folder in folders)
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
