/*
 * Gives each test its own content folder on disk and loads it with the schema of the fixture
 * types. A test writes files, then calls Load or LoadFails, and disposes the fixture to delete the
 * folder.
 */
using Archipel.Content;

namespace Archipel.Tests.Content;

/// <summary>A throw-away content folder with the fixture's schema.</summary>
internal sealed class ContentFolderFixture : IDisposable
{
    public ContentFolderFixture()
    {
        // The random folder name keeps tests that run at the same time out of each other's files.
        Root = Path.Combine(Path.GetTempPath(), "archipel-content-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, ContentLoader.DATA_FOLDER));
    }

    public string Root { get; }

    /// <summary>
    /// Built anew for each call, so no test can change the schema of another. Units name Type as
    /// their key, while buildings rely on the default.
    /// </summary>
    public static ContentSchema Schema() => new ContentSchema()
        .AddDefinition<TestBuildingData>("buildings")
        .AddDefinition<TestUnitData>("units", nameof(TestUnitData.Type))
        .AddComponent<TestHarvesterData>("Harvester")
        .AddComponent<TestFactoryData>("Factory")
        .AddComponent<TestHouseData>("House")
        .AddComponent<TestReachTrait>();

    /// <summary>Writes a file below data/ (single quotes in <paramref name="json"/> become double quotes).</summary>
    public ContentFolderFixture Write(string relativePath, string json)
    {
        var path = Path.Combine(Root, ContentLoader.DATA_FOLDER, relativePath);
        // The relative path may contain folders, which must exist before the file is written.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Replaces each single quote, so an apostrophe inside a text would end the string early.
        File.WriteAllText(path, json.Replace('\'', '"'));
        return this;
    }

    public ContentDatabase Load() => ContentLoader.Load(Schema(), Root);

    public ContentLoadException LoadFails() => Assert.Throws<ContentLoadException>(Load);

    public void Dispose()
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
