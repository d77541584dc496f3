/*
 * Tests the icon list from two sides: the lookups that turn game values into icon references, and
 * the errors raised when the list is broken or missing. The lookup tests build a
 * SpriteMappingManager with no art of their own. The failure tests write an art folder below a
 * temporary path and load it, either directly through IconCatalog.Load or through a scene whose
 * content folder points there. Dispose removes that folder after each test.
 */
using Archipel.Content;
using Archipel.Economy;
using Archipel.Population;
using Archipel.Ui;
using Archipel.World;

namespace Archipel.Tests.Ui;

public sealed class SpriteMappingManagerTests : SceneTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh Guid keeps cases from seeing
    /// each other's files. Nothing exists on disk until WriteArt runs.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "archipel-icon-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void ShippedIconSetAnswersEveryLookupWithAReferenceItCanResolve()
    {
        var icons = new SpriteMappingManager();

        Assert.Equal("resources/Wood", icons.ResourceToIcon(EnumResource.Wood));
        Assert.Equal("population/Colonist", icons.PopulationToIcon(EnumPopulationTier.Colonist));
        Assert.Equal("fertilities/Hops", icons.FertilityToIcon(EnumFertility.Hops));
        Assert.Equal("deposits/Gold", icons.DepositToIcon(EnumDeposit.Gold));
        Assert.Equal("fieldflags/TavernNearby", icons.FieldFlagToIcon(EnumFieldFlag.TavernNearby));
        Assert.Equal("ui/Settings", icons.UiIcon("Settings"));

        // A lookup answers a group and a name, such as "resources/Wood", not a path. The catalog
        // turns that into a file on disk, and passing the path as the message shows which file was
        // absent.
        var file = icons.Catalog.FilePath(icons.ResourceToIcon(EnumResource.Wood));
        Assert.True(File.Exists(file), file);
        // Constructing the manager also registers it as the shared instance.
        Assert.Same(icons, SpriteMappingManager.Instance);
    }

    [Fact]
    public void KeysWithoutAnIconAnswerNone()
    {
        var icons = new SpriteMappingManager();

        Assert.Null(icons.ResourceToIcon(EnumResource.None));
        Assert.Null(icons.DepositToIcon(EnumDeposit.None));
        // Two flags joined make a value that is no single named flag, so it has no icon, although
        // TavernNearby alone has one.
        Assert.Null(icons.FieldFlagToIcon(EnumFieldFlag.TavernNearby | EnumFieldFlag.SchoolNearby));
        Assert.Null(icons.UiIcon("NoSuchButton"));
        Assert.Null(icons.Catalog.FilePath("resources"));
        Assert.Null(icons.Catalog.FilePath("nogroup/Wood"));

        // No art for terrain or resource spots yet.
        Assert.Null(icons.TileTypeToIcon(EnumTileType.Grass));
        // Wood does have an icon as a resource, so null here shows that the field lookups do not
        // fall back to it.
        Assert.Null(icons.ResourceFieldToIcon(EnumResource.Wood));
        Assert.Null(icons.ResourceFieldToDepletedIcon(EnumResource.Wood));
    }

    /// <summary>
    /// Each row holds one fault, and the path points at the deepest node that can be blamed: an
    /// unknown Size is reported at Wood.Size, but an absent Path at Wood itself. The last argument
    /// is only a fragment of the message.
    /// </summary>
    [Theory]
    [InlineData("[]", "$", "expected an object of icon groups")]
    [InlineData("{ 'resources': { 'Wood': ", "$", "not valid JSON at line 1")]
    [InlineData("{ 'sounds': {} }", "$.sounds", "unknown icon group")]
    [InlineData("{ 'resources': [] }", "$.resources", "expected an object from name to icon")]
    [InlineData("{ 'resources': { 'Woood': { 'Path': 'icons/a.png' } } }", "$.resources.Woood", "not a name of this group")]
    [InlineData("{ 'resources': { 'Wood': { 'Path': 'icons/a.png' }, 'Wood': { 'Path': 'icons/a.png' } } }", "$.resources.Wood", "listed twice")]
    [InlineData("{ 'resources': { 'Wood': 'icons/a.png' } }", "$.resources.Wood", "expected an object with a Path")]
    [InlineData("{ 'resources': { 'Wood': { 'Codepoint': '1f' } } }", "$.resources.Wood", "has no Path")]
    [InlineData("{ 'resources': { 'Wood': { 'Path': 'icons/a.png', 'Size': 64 } } }", "$.resources.Wood.Size", "unknown property")]
    [InlineData("{ 'resources': { 'Wood': { 'Path': 64 } } }", "$.resources.Wood.Path", "expected a string")]
    [InlineData("{ 'resources': { 'Wood': { 'Path': 'icons/missing.png' } } }", "$.resources.Wood.Path", "does not exist")]
    [InlineData("{ 'resources': { 'Wood': { 'Path': '../../secret.png' } } }", "$.resources.Wood.Path", "inside the art folder")]
    public void BrokenIconListNamesTheFileAndThePath(string json, string path, string message)
    {
        // Rows that name icons/a.png must fail for their own fault alone, so that file has to
        // exist.
        WriteArt("icons/a.png", "png");
        // The rows use single quotes to stay readable; JSON needs double ones. A row can therefore
        // not contain a real apostrophe.
        WriteArt("icons.json", json.Replace('\'', '"'));

        var failure = Assert.Throws<ContentLoadException>(() => IconCatalog.Load(folder));

        var error = Assert.Single(failure.Errors);
        Assert.Equal(IconCatalog.FILE, error.File);
        Assert.Equal(path, error.JsonPath);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryFaultIsReportedAtOnceAndNoManagerIsLeftBehind()
    {
        // Woood also names a file that is not there, yet only its name is reported, so an entry
        // yields one error here. Knight fails for having no Path.
        WriteArt("icons.json", """{ "resources": { "Woood": { "Path": "x.png" } }, "units": { "Knight": {} } }""");
        using var scene = new Archipel.Platform.Scene(Archipel.Platform.Headless.HeadlessPlatform.Create(contentFolder: folder));

        var failure = Assert.Throws<ContentLoadException>(() => new SpriteMappingManager());

        Assert.Equal(["$.resources.Woood", "$.units.Knight"], failure.Errors.Select(e => e.JsonPath));
        Assert.Contains("art/icons.json, $.units.Knight", failure.Message, StringComparison.Ordinal);
        // The constructor must throw before it registers itself, or later code would find a
        // half-built manager.
        Assert.Null(SpriteMappingManager.Instance);
    }

    [Fact]
    public void MissingIconListIsAnAuthoringError()
    {
        // Nothing was written, so the folder itself is absent. That must surface as a content
        // error at the root, not as a bare file exception.
        var failure = Assert.Throws<ContentLoadException>(() => IconCatalog.Load(folder));
        Assert.Equal("$", Assert.Single(failure.Errors).JsonPath);
    }

    public override void Dispose()
    {
        // Tests that write no art never create the folder, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        base.Dispose();
    }

    private void WriteArt(string relative, string text)
    {
        // Load is given the content folder and looks in its "art" subfolder. The relative name may
        // hold folders of its own, so the parent is created first.
        var path = Path.Combine(folder, "art", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
