namespace Archipel.Desktop.Tests.Services;

/// <summary>A test that runs a private session bus; skipped only where no bus daemon can exist.</summary>
public sealed class BusFactAttribute : FactAttribute
{
    public BusFactAttribute()
    {
        Skip = PrivateSessionBus.SkipReason;
    }
}
