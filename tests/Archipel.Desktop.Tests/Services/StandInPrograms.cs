using System.Text;

namespace Archipel.Desktop.Tests.Services;

/// <summary>
/// Stand-ins for systemd-run and systemctl in a folder of the test's, first and only on the path the
/// service is given: each records its name and arguments (NUL-separated, so any text survives) and
/// exits with the code the test chose.
/// </summary>
internal sealed class StandInPrograms
{
    private readonly string log;

    public StandInPrograms(string folder, int systemctlExit = 0)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        log = System.IO.Path.Combine(folder, "calls");
        Write("systemd-run", 0);
        Write("systemctl", systemctlExit);
    }

    public string Folder { get; }

    /// <summary>Each call: the program's name, then its arguments.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Calls
    {
        get
        {
            if (!File.Exists(log))
            {
                return [];
            }

            var tokens = File.ReadAllText(log, Encoding.UTF8).Split('\0');
            var calls = new List<IReadOnlyList<string>>();
            for (var i = 0; i + 1 < tokens.Length;)
            {
                var count = int.Parse(tokens[i], System.Globalization.CultureInfo.InvariantCulture);
                calls.Add(tokens[(i + 1)..(i + 2 + count)]);
                i += count + 2;
            }

            return calls;
        }
    }

    private void Write(string name, int exit)
    {
        var path = System.IO.Path.Combine(Folder, name);
        File.WriteAllText(path, $"""
            #!/bin/sh
            printf '%s\0' "$#" "{name}" "$@" >> '{log}'
            exit {exit}

            """);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
