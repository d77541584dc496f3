namespace Archipel.Desktop.Tests;

/// <summary>
/// Keeps the screenshots of window tests in the folder named by ARCHIPEL_TEST_SCREENSHOTS, one
/// subfolder per test, so a run on CI can be looked at afterwards; without it nothing is kept.
/// </summary>
public static class TestScreenshots
{
    public const string VARIABLE = "ARCHIPEL_TEST_SCREENSHOTS";

    /// <summary>Copies the PNGs directly in <paramref name="shots"/> to the kept folder's <paramref name="test"/> subfolder.</summary>
    public static void Keep(string shots, string test)
    {
        if (Environment.GetEnvironmentVariable(VARIABLE) is not { Length: > 0 } keep || !Directory.Exists(shots))
        {
            return;
        }

        var target = Path.Combine(keep, test);
        Directory.CreateDirectory(target);
        foreach (var shot in Directory.GetFiles(shots, "*.png"))
        {
            File.Copy(shot, Path.Combine(target, Path.GetFileName(shot)), overwrite: true);
        }
    }
}
