namespace Archipel.Desktop.Tests;

/// <summary>A table of cases that each open a window; skipped where there is no display to open it on.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        Skip = TestDisplay.SkipReason;
    }
}
