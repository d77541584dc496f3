/*
 * Gives a test its own uniquely named folder under the temp path: Write puts JSON below the
 * loader's data folder, Load reads it all into a ContentDatabase, and Dispose deletes the tree.
 */
using Archipel.Content;

namespace Archipel.Tests.Production;

/// <summary>A throw-away content folder read with the game's own schema.</summary>
internal sealed class ContentFolder : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "archipel-production-tests", Guid.NewGuid().ToString("N"));

    public void Write(string relativePath, string json)
    {
        var path = Path.Combine(Root, ContentLoader.DATA_FOLDER, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    public ContentDatabase Load() => ContentLoader.Load(ContentSchema.ForGame(), Root);

    public void Dispose()
    {
        // The folder exists only after a first Write; deleting a missing one would throw.
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
