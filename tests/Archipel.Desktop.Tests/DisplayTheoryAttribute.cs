using Archipel.Desktop.Services;

namespace Archipel.Desktop.Tests;

/// <summary>A table of cases that each open a window; skipped where there is no display to open it on.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayProbe.HasDisplay(out var reason))
        {
            Skip = $"No graphical display ({reason}); run the tests under xvfb-run -a.";
        }
    }
}
