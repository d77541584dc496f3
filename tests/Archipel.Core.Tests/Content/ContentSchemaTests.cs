/*
 * Checks how a content schema is put together and how it steers the loader. Mistakes in a
 * registration call throw ArgumentException from that call, while types the format cannot express
 * are accepted there and throw InvalidOperationException once a load starts. Other tests cover a
 * custom value reader and registration through attributes. The private classes at the end are the
 * material for these cases, and several are unfit on purpose.
 */
using System.Globalization;
using Archipel.Content;
using Archipel.Foundation;

namespace Archipel.Tests.Content;

public sealed class ContentSchemaTests : IDisposable
{
    private readonly ContentFolderFixture content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Each row makes one bad call on a schema that already has the fixture's registrations;
    /// several rows are mistakes only because of those, such as the folder "buildings" and the name
    /// Harvester.
    /// </summary>
    public static TheoryData<Action<ContentSchema>, string> RegistrationMistakes => new()
    {
        { s => s.AddDefinition<PaintedDefinition>("buildings/special"), "overlaps the folder \"buildings\"" },
        { s => s.AddDefinition<PaintedDefinition>("paints/../../outside"), "not a folder below data/" },
        { s => s.AddDefinition<TestBuildingData>("other"), "already registered" },
        { s => s.AddDefinition<TestHarvesterData>("harvesters", nameof(TestHarvesterData.Range)), "must be a string or an enumeration" },
        { s => s.AddDefinition<TestHarvesterData>("harvesters"), "no public property Identifier" },
        { s => s.AddComponent<TestFactoryData>("harvester"), "taken by TestHarvesterData" },
        { s => s.AddComponent<TypedComponent>(), "cannot have a member named Type" },
    };

    [Theory]
    [MemberData(nameof(RegistrationMistakes))]
    public void RegistrationMistakesThrowAtOnce(Action<ContentSchema> register, string phrase)
    {
        var schema = ContentFolderFixture.Schema();

        var failure = Assert.Throws<ArgumentException>(() => register(schema));

        Assert.Contains(phrase, failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Pairs a type with the advice its message must give; the test also looks for the type's name
    /// in that message.
    /// </summary>
    public static TheoryData<Type, string> UnreadableTypes => new()
    {
        { typeof(MutableListDefinition), "declare collections as IReadOnlyList<T>" },
        { typeof(DecimalDefinition), "use int, long, float, double, bool, string or an enumeration" },
        { typeof(UnregisteredBaseDefinition), "no registered component derives from it" },
        { typeof(ReferenceInConstructorDefinition), "must be a settable property, not a constructor parameter" },
    };

    [Theory]
    [MemberData(nameof(UnreadableTypes))]
    public void TypesTheFormatCannotExpressFailBeforeAnyFileIsRead(Type definition, string phrase)
    {
        // Registration has to succeed here; only the load may throw. Nothing is written to the
        // folder, so the failure can come only from the type itself.
        var schema = ContentFolderFixture.Schema().AddDefinition(definition, "broken");

        var failure = Assert.Throws<InvalidOperationException>(() => ContentLoader.Load(schema, content.Root));

        Assert.Contains(definition.Name, failure.Message, StringComparison.Ordinal);
        Assert.Contains(phrase, failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null fault marks the case that loads. The number 51 makes GetString throw
    /// InvalidOperationException instead of FormatException, and both must become an ordinary
    /// content error at $.Tint. Its row gives only the start of the message, because the rest is
    /// the library's text.
    /// </summary>
    [Theory]
    [InlineData("'#336699'", null)]
    [InlineData("'336699'", "expected a colour as \"#RRGGBB\": \"336699\" has no leading #")]
    [InlineData("51", "expected a colour as \"#RRGGBB\": ")]
    public void RegisteredValueReaderReadsItsOwnFormat(string written, string? fault)
    {
        var schema = new ContentSchema()
            .AddDefinition<PaintedDefinition>("paints")
            .AddValueReader("a colour as \"#RRGGBB\"", ReadColour);
        content.Write("paints/a.json", "{ 'Identifier': 'Sea', 'Tint': " + written + " }");

        if (fault is null)
        {
            var sea = ContentLoader.Load(schema, content.Root).Get<PaintedDefinition>("Sea");
            Assert.Equal(new Colour(0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 1f), sea.Tint);
        }
        else
        {
            var error = Assert.Single(Assert.Throws<ContentLoadException>(() => ContentLoader.Load(schema, content.Root)).Errors);
            Assert.Equal("$.Tint", error.JsonPath);
            Assert.StartsWith(fault, error.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The schema takes in marked classes of the whole test assembly, private nested ones included,
    /// so a marked class added elsewhere in it joins this test as well.
    /// </summary>
    [Fact]
    public void MarkedClassesRegisterThemselves()
    {
        content.Write("ships/sloop.json", "{ 'Type': 'Sloop', 'Modules': [ { 'Type': 'Cannon', 'Power': 3 } ] }");

        var schema = ContentSchema.FromAssembly(typeof(ContentSchemaTests).Assembly);
        var sloop = ContentLoader.Load(schema, content.Root).Get<MarkedShipData>(MarkedShip.Sloop);

        Assert.Equal(3, Assert.IsType<MarkedCannon>(Assert.Single(sloop.Modules)).Power);
    }

    /// <summary>
    /// Turns "#336699" into 0x336699 and shifts out the channels: 0x33 is 51, and 51 / 255 gives
    /// 0.2 for red. Alpha is fixed at 1. Text that is not hexadecimal makes int.Parse throw
    /// FormatException, like the missing # does.
    /// </summary>
    private static Colour ReadColour(System.Text.Json.JsonElement element)
    {
        var text = element.GetString()!;
        if (!text.StartsWith('#'))
        {
            throw new FormatException("\"" + text + "\" has no leading #");
        }

        var rgb = int.Parse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Colour(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
    }

    private sealed class TypedComponent : TestComponentData
    {
        public string Type { get; init; } = "";
    }

    private sealed class MutableListDefinition
    {
        public required string Identifier { get; init; }

        public List<int> Values { get; init; } = [];
    }

    private sealed class DecimalDefinition
    {
        public required string Identifier { get; init; }

        public decimal Price { get; init; }
    }

    /// <summary>
    /// IDisposable serves as a base class for which no component is registered, so no entry of the
    /// list could ever be built.
    /// </summary>
    private sealed class UnregisteredBaseDefinition
    {
        public required string Identifier { get; init; }

        public IReadOnlyList<IDisposable> Parts { get; init; } = [];
    }

    /// <summary>
    /// Home can be set only through the constructor, which is what the loader refuses for a
    /// reference to another definition.
    /// </summary>
    private sealed class ReferenceInConstructorDefinition(string identifier, TestBuildingData home)
    {
        public string Identifier { get; } = identifier;

        public TestBuildingData Home { get; } = home;
    }

    private sealed class PaintedDefinition
    {
        public required string Identifier { get; init; }

        public Colour Tint { get; init; }
    }

    private enum MarkedShip
    {
        None,
        Sloop,
    }

    /// <summary>
    /// Type is allowed here because it is the key of a definition; the ban on that name concerns
    /// components.
    /// </summary>
    [ContentDefinition("ships", Key = nameof(Type))]
    private sealed class MarkedShipData
    {
        public required MarkedShip Type { get; init; }

        public IReadOnlyList<MarkedModule> Modules { get; init; } = [];
    }

    private abstract class MarkedModule
    {
    }

    /// <summary>
    /// The attribute supplies the name used in JSON, so the file says Cannon although the class is
    /// MarkedCannon.
    /// </summary>
    [ContentComponent("Cannon")]
    private sealed class MarkedCannon : MarkedModule
    {
        public int Power { get; init; }
    }
}
