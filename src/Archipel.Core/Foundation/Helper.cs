namespace Archipel.Foundation;

/// <summary>Shared numbers, random picks and texts.</summary>
public static partial class Helper
{
    /// <summary>Nearest 32-bit integer, ties to even (2.5 gives 2, 3.5 gives 4).</summary>
    public static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Nearest 32-bit integer, ties to even.</summary>
    public static int Round(double value) => (int)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// A new identifier: a version-4 GUID in lower-case 8-4-4-4-12 form. It comes from the system's
    /// generator, never the shared seeded one, so creating an identifier cannot shift generation.
    /// </summary>
    public static string RandomUID() => Guid.NewGuid().ToString("D");
}
