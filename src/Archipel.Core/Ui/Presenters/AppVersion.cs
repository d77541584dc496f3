using System.Reflection;
using System.Runtime.InteropServices;

namespace Archipel.Ui.Presenters;

/// <summary>The version line shown on the start screen and in the settings.</summary>
public static class AppVersion
{
    /// <summary>"App-Version: " and the game's version, then the runtime it runs on.</summary>
    public static string Text()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(UIManager).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "0";

        // Build metadata after "+" is a commit hash: noise to a player.
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        if (plus > 0)
        {
            version = version[..plus];
        }

        return "App-Version: " + version + "; " + RuntimeInformation.FrameworkDescription;
    }
}
