namespace Archipel.Platform;

/// <summary>
/// Finds the app's persistent data folder: the folder given with "--data-dir", else the
/// platform's per-user data location (XDG on Linux and other Unix systems, the roaming
/// application data folder on Windows and macOS).
/// </summary>
public static class DataFolder
{
    public const string OPTION = "--data-dir";
    public const string LINUX_NAME = "archipel";
    public const string NAME = "Archipel";

    /// <summary>The data folder for this process, created when missing.</summary>
    public static string Resolve(string? explicitPath = null)
    {
        var folder = Locate(
            explicitPath,
            Environment.GetEnvironmentVariable,
            useXdg: !(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()),
            applicationData: ApplicationDataRoot(),
            userProfile: Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        Directory.CreateDirectory(folder);
        return folder;
    }

    // .NET reports ~/.config as the application data of macOS; apps there keep their data in
    // ~/Library/Application Support.
    private static string ApplicationDataRoot() => OperatingSystem.IsMacOS()
        ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support")
        : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);

    /// <summary>
    /// Where the data folder is, from the given environment rather than the process's own, so it
    /// can be worked out for any setting without touching global state.
    /// </summary>
    public static string Locate(
        string? explicitPath,
        Func<string, string?> environment,
        bool useXdg,
        string applicationData,
        string userProfile)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath))
        {
            return Path.GetFullPath(explicitPath);
        }

        if (!useXdg)
        {
            return Path.Combine(applicationData, NAME);
        }

        // The XDG rules ignore a relative XDG_DATA_HOME.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, LINUX_NAME);
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = userProfile;
        }

        return Path.Combine(home, ".local", "share", LINUX_NAME);
    }

    /// <summary>The value of "--data-dir PATH" or "--data-dir=PATH" among the arguments, or null.</summary>
    public static string? FromArguments(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == OPTION)
            {
                return i + 1 < args.Count ? args[i + 1] : throw new ArgumentException(OPTION + " needs a folder.");
            }

            if (args[i].StartsWith(OPTION + "=", StringComparison.Ordinal))
            {
                return args[i][(OPTION.Length + 1)..];
            }
        }

        return null;
    }
}
