namespace Archipel.Desktop.Tests;

/// <summary>A test that opens a window; skipped where there is no display to open it on.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        Skip = TestDisplay.SkipReason;
    }
}
