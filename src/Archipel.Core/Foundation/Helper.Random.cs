using Archipel.Platform;

namespace Archipel.Foundation;

public static partial class Helper
{
    /// <summary>
    /// A new identifier: a version-4 GUID in lower-case 8-4-4-4-12 form. It comes from the system's
    /// generator, never the shared seeded one, so creating an identifier cannot shift generation.
    /// </summary>
    public static string RandomUID() => Guid.NewGuid().ToString("D");

    /// <summary>The scene's shared seedable generator.</summary>
    internal static SeededRandom SharedRandom => Scene.Require.Platform.Random;

    /// <summary>An index in [0, count); 0 without drawing when count is 0.</summary>
    internal static int RandomIndex(int count) => SharedRandom.Range(0, count);

    /// <summary>
    /// One float in [0, 1] from the given seed. The shared generator's state is put back afterwards,
    /// so the game's own sequence continues as if the call had not happened.
    /// </summary>
    public static float RandomFromSeed(int seed)
    {
        var random = SharedRandom;
        var saved = random.State;
        try
        {
            random.InitState(seed);
            return random.Value();
        }
        finally
        {
            random.State = saved;
        }
    }

    /// <summary>
    /// Runs <paramref name="draw"/> with the shared generator standing in for the scene's
    /// presentation generator: what it draws (border stones, random tile variants) comes from the
    /// presentation's sequence, which it moves on, and the shared sequence is left as it was.
    /// </summary>
    internal static void DrawForPresentation(Action draw)
    {
        var platform = Scene.Require.Platform;
        var shared = platform.Random;
        var saved = shared.State;
        shared.State = platform.PresentationRandom.State;
        try
        {
            draw();
        }
        finally
        {
            platform.PresentationRandom.State = shared.State;
            shared.State = saved;
        }
    }

    /// <summary>A random line of the prefixes followed by a random line of the suffixes.</summary>
    public static string RandomString(string Prefixes, string Suffixes)
    {
        var prefix = SplitNonEmptyLines(Prefixes).Random();
        var suffix = SplitNonEmptyLines(Suffixes).Random();
        return (prefix ?? string.Empty) + (suffix ?? string.Empty);
    }

    private static List<string> SplitNonEmptyLines(string text) =>
        [.. LineBreak().Split(text).Where(line => line.Length > 0)];
}
