namespace Archipel.Platform.Headless;

/// <summary>Real time that only moves when told to.</summary>
public sealed class FakeRealTime : IRealTime
{
    public double Seconds { get; set; }

    public void Advance(double seconds) => Seconds += seconds;
}
