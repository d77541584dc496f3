namespace Archipel.Desktop.Tests;

/// <summary>A test class whose tests each get a scratch folder of their own, deleted afterwards.</summary>
public abstract class ScratchFolderTest : IDisposable
{
    /// <summary>Where the test keeps its data folder, scripts and screenshots.</summary>
    protected string Folder { get; } = Path.Combine(Path.GetTempPath(), "archipel-desktop-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }

        GC.SuppressFinalize(this);
    }
}
