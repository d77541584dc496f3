namespace Archipel.Desktop.Tests;

/// <summary>A fact about what the game does on Linux (its helper programs, its desktop services).</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Only Linux has these helper programs.";
        }
    }
}
