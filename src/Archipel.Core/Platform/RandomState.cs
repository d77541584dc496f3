namespace Archipel.Platform;

/// <summary>
/// The whole state of the shared generator: four 32-bit words. Saved with an island so that the
/// same settings always generate (and decorate) the same island.
/// </summary>
public readonly record struct RandomState(int S0, int S1, int S2, int S3)
{
    /// <summary>True when every word is zero, a state xorshift can never leave.</summary>
    public bool IsZero => (S0 | S1 | S2 | S3) == 0;
}
