using Archipel.Desktop.Services;

namespace Archipel.Desktop.Tests;

/// <summary>A test that opens a window; skipped where there is no display to open it on.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayProbe.HasDisplay(out var reason))
        {
            Skip = $"No graphical display ({reason}); run the tests under xvfb-run -a.";
        }
    }
}
