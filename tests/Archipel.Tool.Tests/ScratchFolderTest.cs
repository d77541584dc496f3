namespace Archipel.Tool.Tests;

/// <summary>Base of tests that write files: each test gets a folder of its own, made for it and removed after it.</summary>
public abstract class ScratchFolderTest : IDisposable
{
    protected ScratchFolderTest() => Directory.CreateDirectory(Folder);

    /// <summary>The test's own folder under the temporary folder.</summary>
    protected string Folder { get; } = Path.Combine(Path.GetTempPath(), "archipel-tool-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
