/*
 * Checks the content folder beside the test binaries in three ways: reading the CSV tables
 * directly, starting a TranslationManager on a headless scene rooted in that folder, and asking
 * the manager for every gathered key in each language. The key check also needs the source tree,
 * which it finds by walking up to Archipel.sln; it scans src with LiteralCall and then adds the
 * listed run-time keys. Problems are collected and asserted empty at the end, so one run reports
 * them together.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Presentation;

namespace Archipel.Tests.Presentation;

/// <summary>
/// Guards the shipped tables: every row is well formed, and every key the code asks for exists in
/// every language. Literal keys are found in the source; keys built at run time are listed in
/// content/lang/dynamic-keys.txt as "Table/Key", one per line.
/// </summary>
public sealed partial class ShippedTranslationTests
{
    private static readonly string ContentFolder = Path.Combine(AppContext.BaseDirectory, "content");

    private static readonly string LangFolder = Path.Combine(ContentFolder, "lang");

    private sealed record Settings(List<string> AvailableLanguages, List<string> Tables);

    private sealed record KeyUse(string Method, string Table, string Key, string Where);

    [Fact]
    public void EveryRowOfEveryTableHasOneCellPerLanguageAndAUniqueKey()
    {
        var settings = ReadSettings();
        var problems = new List<string>();
        foreach (var table in settings.Tables)
        {
            var path = Path.Combine(LangFolder, table + ".csv");
            Assert.True(File.Exists(path), "Missing table file " + path);

            var rows = Helper.ParseCSV(File.ReadAllText(path));
            // The columns must follow the order of AvailableLanguages, so the languages en and de
            // require the header key,en,de.
            Assert.True(rows.Count > 0 && rows[0].SequenceEqual(["key", .. settings.AvailableLanguages]), table + ".csv must start with its header row");

            var keys = new HashSet<string>(StringComparer.Ordinal);
            // Counting starts at the header, so its first cell takes part in the uniqueness check
            // and reported row numbers begin at 1.
            for (var r = 0; r < rows.Count; r++)
            {
                var row = rows[r];
                // A blank line parses to one empty cell and would otherwise be reported for its
                // cell count.
                if (row is [""])
                {
                    continue;
                }

                if (row.Length != 1 + settings.AvailableLanguages.Count)
                {
                    problems.Add($"{table}.csv line {r + 1}: {row.Length} cells");
                }
                else if (!keys.Add(row[0]))
                {
                    problems.Add($"{table}.csv line {r + 1}: duplicate key {row[0]}");
                }
            }
        }

        Assert.Empty(problems);
    }

    [Fact]
    public void TheShippedTablesLoadWithoutWarnings()
    {
        var log = new MemoryLog();
        // The manager takes no arguments and finds its platform through the scene, so the scene
        // has to exist first.
        using var scene = new Scene(HeadlessPlatform.Create(log: log, contentFolder: ContentFolder));
        _ = new TranslationManager();
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void EveryKeyTheCodeAsksForExistsInEveryLanguage()
    {
        var uses = FindKeyUses();
        // Without any uses the loops below would pass with nothing checked; this known key shows
        // that the gathering worked.
        Assert.Contains(uses, u => u.Table == "Strings" && u.Key == "Time/Days");

        using var scene = new Scene(HeadlessPlatform.Create(contentFolder: ContentFolder));
        var manager = new TranslationManager();
        var problems = new List<string>();
        foreach (var language in manager.AvailableLanguages)
        {
            manager.SetCurrentLanguage(language);
            foreach (var use in uses)
            {
                var text = manager.Translate(use.Table, use.Key);
                if (text.StartsWith("Missing translation", StringComparison.Ordinal) || text.Length == 0)
                {
                    problems.Add($"[{language}] {use.Table}/{use.Key} ({use.Where}) has no text");
                    // Formatting a missing key gives a Broken message as well, which would list
                    // the same key twice.
                    continue;
                }

                // A translator's stray brace would only show up in play; catch it here.
                var filled = use.Method switch
                {
                    "TranslatePluralize" => manager.TranslatePluralize(use.Table, use.Key, 2),
                    "TranslateFormat" => manager.TranslateFormat(use.Table, use.Key, new object?[10]),
                    _ => text,
                };
                // The number 2 takes the second plural form, where {} is filled in, and ten nulls
                // satisfy placeholders {0} to {9}; text that can't be filled comes back as a
                // message starting with Broken.
                if (filled.StartsWith("Broken", StringComparison.Ordinal))
                {
                    problems.Add($"[{language}] {use.Table}/{use.Key} ({use.Where}): {filled}");
                }
            }
        }

        Assert.Empty(problems);
    }

    private static Settings ReadSettings() =>
        JsonSerializer.Deserialize<Settings>(File.ReadAllText(Path.Combine(LangFolder, "languages.json")))
        ?? throw new InvalidDataException("languages.json is empty");

    private static List<KeyUse> FindKeyUses()
    {
        var uses = new List<KeyUse>();
        var root = FindRepositoryRoot();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file);
            // Build output may hold generated C# files. Splitting the path relative to the root
            // keeps a bin folder above the repository from excluding everything.
            if (relative.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
            {
                continue;
            }

            foreach (Match match in LiteralCall().Matches(File.ReadAllText(file)))
            {
                uses.Add(new KeyUse(match.Groups[1].Value, match.Groups[2].Value, match.Groups[3].Value, relative));
            }
        }

        foreach (var line in File.ReadAllLines(Path.Combine(LangFolder, "dynamic-keys.txt")))
        {
            var entry = line.Trim();
            if (entry.Length == 0 || entry.StartsWith('#'))
            {
                continue;
            }

            // Keys may contain slashes themselves, so only the first one separates:
            // Strings/Time/Days gives table Strings and key Time/Days.
            var slash = entry.IndexOf('/', StringComparison.Ordinal);
            // Rejects an entry with no slash (index -1), with no table before it or with no key
            // after it.
            Assert.True(slash > 0 && slash < entry.Length - 1, "dynamic-keys.txt: expected Table/Key, got " + entry);
            // Recorded as plain Translate, listed keys are checked for text but not filled with
            // arguments.
            uses.Add(new KeyUse("Translate", entry[..slash], entry[(slash + 1)..], "dynamic-keys.txt"));
        }

        return uses;
    }

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Archipel.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No Archipel.sln above " + AppContext.BaseDirectory);
    }

    // Trans.Translate("Table", "Key"...), also TranslateFormat and TranslatePluralize, with literal arguments.
    [GeneratedRegex("""\bTrans\s*\.\s*(Translate|TranslateFormat|TranslatePluralize)\s*\(\s*"([^"\\]*)"\s*,\s*"([^"\\]*)"\s*[,)]""")]
    private static partial Regex LiteralCall();
}
