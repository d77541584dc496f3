using Xunit;

namespace Archipel.Desktop.Tests;

/// <summary>
/// The screenshots a window script took, read in the order it took them. Each must show something
/// the one before did not, or the step between them did nothing on screen.
/// </summary>
internal static class ShotSequence
{
    /// <summary>
    /// Reads <paramref name="names"/> from <paramref name="folder"/>; with <paramref name="detailed"/>,
    /// each must also be more than a flat colour.
    /// </summary>
    public static Dictionary<string, ScreenProbe> Read(string folder, IReadOnlyList<string> names, int step, bool detailed = true)
    {
        var shots = names.ToDictionary(n => n, n => ScreenProbe.Read(Path.Combine(folder, n + ".png"), step));
        if (detailed)
        {
            foreach (var (name, shot) in shots)
            {
                Assert.True(shot.Image.CountColours(64) >= 64, name + " is (nearly) one flat colour.");
            }
        }

        for (var i = 1; i < names.Count; i++)
        {
            Assert.True(shots[names[i - 1]].Changed(shots[names[i]], ScreenRegion.Window) > 100, names[i] + " looks like " + names[i - 1] + ".");
        }

        return shots;
    }
}
