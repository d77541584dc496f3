/*
 * Checks that the start-up check finds missing and broken layout files. Each test works on its own
 * copy of the shipped interface, damages it, and compares the reported files with the damage.
 * LayoutCheck.Load throws with the list of errors, while LayoutCheck.Faults returns the list.
 */
using Archipel.Content;
using Archipel.Tests.Ui.Host;
using Archipel.Ui.Host;
using Archipel.Ui.Layout;

namespace Archipel.Tests.Ui.Layout;

/// <summary>A game whose interface files are gone does not start as an empty window: every missing layout is named.</summary>
public sealed class LayoutCheckTests : SceneTest
{
    [Theory]
    [InlineData("main")]
    [InlineData("error")]
    [InlineData("loading")]
    [InlineData("main", "field-panel", "prompt")]
    public void AMissingLayoutTheGameNeedsIsNamed(params string[] removed)
    {
        var content = CopyOfTheShippedInterface();
        foreach (var name in removed)
        {
            File.Delete(Path.Combine(content, LayoutLoader.FOLDER, name + ".json"));
        }

        var refused = Assert.Throws<ContentLoadException>(() => LayoutCheck.Load(content, InterfaceHost.RequiredLayouts));

        // The sequences are compared in order, so faults must come sorted by ordinal file name:
        // removing main, field-panel and prompt reports field-panel first.
        Assert.Equal(removed.Select(LayoutLoader.FileOf).Order(StringComparer.Ordinal), refused.Errors.Select(e => e.File));
    }

    [Fact]
    public void WithoutTheFolderEveryNeededLayoutIsNamedAndABrokenOneAsWell()
    {
        var content = CopyOfTheShippedInterface();
        // The JSON breaks off after the name, so the file exists but cannot be parsed.
        File.WriteAllText(Path.Combine(content, LayoutLoader.FOLDER, "notice-row.json"), "{ \"Name\": ");
        File.Delete(Path.Combine(content, LayoutLoader.FOLDER, "main.json"));

        var faults = LayoutCheck.Faults(content, InterfaceHost.RequiredLayouts);

        Assert.Contains(faults, f => f.File == LayoutLoader.FileOf("main"));
        Assert.Contains(faults, f => f.File == LayoutLoader.FileOf("notice-row"));

        Directory.Delete(Path.Combine(content, LayoutLoader.FOLDER), recursive: true);
        // With the folder gone, the list must hold one fault per required layout and nothing else.
        Assert.Equal(InterfaceHost.RequiredLayouts.Order(StringComparer.Ordinal).Select(LayoutLoader.FileOf), LayoutCheck.Faults(content, InterfaceHost.RequiredLayouts).Select(f => f.File));
    }

    /// <summary>
    /// Copies the layouts into the test's data folder, so that deleting files leaves the shipped
    /// ones alone. File.Copy does not overwrite, so a second call within one test would throw.
    /// </summary>
    private string CopyOfTheShippedInterface()
    {
        var content = Path.Combine(Platform.DataFolder, "content");
        var source = Path.Combine(ShippedInterface.ContentFolder, LayoutLoader.FOLDER);
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, LayoutLoader.FOLDER, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return content;
    }
}
