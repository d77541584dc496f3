namespace Archipel.Bench;

/// <summary>Where benchmarks find the shipped content and keep their saves.</summary>
internal static class BenchFolders
{
    /// <summary>The content folder of the repository the benchmarks run from.</summary>
    public static string Content()
    {
        // The benchmark runs from a generated folder; the content is found beside the repository's sources.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "content", "data");
            if (Directory.Exists(candidate))
            {
                return Path.Combine(folder.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory);
    }

    /// <summary>A new folder name under the temporary folder, for one benchmark's saves.</summary>
    public static string NewData() => Path.Combine(Path.GetTempPath(), "archipel-bench", Guid.NewGuid().ToString("N"));
}
