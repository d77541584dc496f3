using System.Diagnostics;
using System.Text;

namespace Archipel.Desktop.Tests;

/// <summary>Runs the built game as a child process, the way a player or a script starts it.</summary>
public static class GameProcess
{
    /// <summary>The seed window tests start new games with, so each run sees the same island.</summary>
    public const string SEED = "1";

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Runs the game with <paramref name="args"/>; <paramref name="removeVariables"/> are taken out
    /// of its environment and <paramref name="setVariables"/> put in. Kills it after a minute, or
    /// after <paramref name="timeout"/> for a long script.
    /// </summary>
    public static GameRunResult Run(
        IEnumerable<string> args,
        IEnumerable<string>? removeVariables = null,
        IReadOnlyDictionary<string, string>? setVariables = null,
        TimeSpan? timeout = null)
    {
        var limit = timeout ?? Timeout;
        var start = StartInfo(args);
        foreach (var name in removeVariables ?? [])
        {
            start.Environment.Remove(name);
        }

        foreach (var (name, value) in setVariables ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        using var process = new Process { StartInfo = start };
        var output = new StringBuilder();
        var error = new StringBuilder();
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(error, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"The game did not exit within {limit.TotalSeconds} s.\nstdout:\n{output}\nstderr:\n{error}");
        }

        // The parameterless wait also drains the redirected streams.
        process.WaitForExit();
        return new GameRunResult(process.ExitCode, Read(output), Read(error));
    }

    /// <summary>
    /// Starts the game with <paramref name="args"/> and returns at once, for a test that ends it
    /// itself; what it prints on either stream is gathered in <paramref name="output"/>.
    /// </summary>
    public static Process Start(IEnumerable<string> args, StringBuilder output)
    {
        var process = new Process { StartInfo = StartInfo(args) };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>What <see cref="Start"/> has gathered so far.</summary>
    public static string Printed(StringBuilder output) => Read(output);

    private static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Archipel.Desktop.dll");
        Assert.True(File.Exists(dll), $"The built game is missing at {dll}.");

        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }

    private static void Append(StringBuilder target, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (target)
        {
            target.AppendLine(line);
        }
    }

    private static string Read(StringBuilder source)
    {
        lock (source)
        {
            return source.ToString();
        }
    }
}
