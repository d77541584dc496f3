/*
 * Times parsing a generated CSV table and looking up two kinds of text in it. Setup builds the
 * table in memory for the parser and also writes it to a temporary content folder, from which the
 * translation manager serves the lookups. Cleanup disposes the scene before deleting that folder.
 */
using System.Globalization;
using System.Text;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Presentation;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.Presentation;

/// <summary>Start-up table parsing and the per-publication lookups every visible text makes.</summary>
[MemoryDiagnoser]
public class TranslationBenchmarks
{
    private const int ROWS = 2000;

    private string table = string.Empty;
    private string folder = string.Empty;
    private Scene? scene;
    private TranslationManager? manager;

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder("key,en,de\n");
        for (var i = 0; i < ROWS; i++)
        {
            // The English field is quoted because it holds a comma, and its inner quotes are
            // doubled, so the parser's quoting path runs on each of these rows.
            text.Append(CultureInfo.InvariantCulture, $"Group/Key{i},\"Text {i}, with a comma and \"\"quotes\"\"\",Text {i} auf Deutsch\n");
        }

        // Not an interpolated string, so the braces reach the table as written.
        text.Append("Time/Days,{0:p:1 day|{} days},{0:p:1 Tag|{} Tage}\n");
        table = text.ToString();

        folder = Path.Combine(Path.GetTempPath(), "archipel-bench-lang", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "lang"));
        File.WriteAllText(Path.Combine(folder, "lang", "languages.json"), "{\"AvailableLanguages\":[\"en\",\"de\"],\"Tables\":[\"Strings\"]}");
        File.WriteAllText(Path.Combine(folder, "lang", "Strings.csv"), table);
        // The language list and table must be on disk before the scene and manager that use this
        // folder are created.
        scene = new Scene(HeadlessPlatform.Create(contentFolder: folder));
        manager = new TranslationManager();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scene?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public int ParseCsv2000Rows() => Helper.ParseCSV(table).Count;

    /// <summary>
    /// The key exists because the generated rows run from 0 to 1999.
    /// </summary>
    [Benchmark]
    public string Translate() => manager!.Translate("Strings", "Group/Key1234");

    /// <summary>
    /// A count of 3 calls for the form after the bar, not the one for 1.
    /// </summary>
    [Benchmark]
    public string TranslatePluralize() => manager!.TranslatePluralize("Strings", "Time/Days", 3);
}
