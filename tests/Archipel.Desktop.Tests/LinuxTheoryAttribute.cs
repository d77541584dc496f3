namespace Archipel.Desktop.Tests;

/// <summary>A theory about Linux behaviour; elsewhere a display is assumed and it does not apply.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Only Linux decides from its environment whether there is a display.";
        }
    }
}
