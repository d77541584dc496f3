using System.Globalization;
using Archipel.Platform;
using Archipel.Presentation;

namespace Archipel.Archipelago;

/// <summary>
/// Picks the name generator of the current language, falling back to English, and to a numbered
/// name when no list gives one: a game never stops for want of a name.
/// </summary>
public sealed class LocalizedNameGenerator
{
    /// <summary>
    /// Names from <paramref name="generators"/>; <paramref name="numberedNameKey"/> (table "Strings",
    /// with the number as {0}) words the name given when none of them has a word to offer.
    /// </summary>
    public LocalizedNameGenerator(IReadOnlyList<NameGenerator> generators, string? numberedNameKey = null)
    {
        ArgumentNullException.ThrowIfNull(generators);
        localizedNameGenerators = generators;
        NumberedNameKey = numberedNameKey;
    }

    public IReadOnlyList<NameGenerator> localizedNameGenerators { get; }

    /// <summary>The translation key of the numbered name; without one the number alone is the name.</summary>
    public string? NumberedNameKey { get; }

    /// <summary>
    /// Reads the word lists under <paramref name="folder"/>: one sub-folder per language code,
    /// each holding pairs prefixes-N.txt and suffixes-N.txt. A missing folder gives no generators;
    /// a file without its pair is left out with a warning (the content check rejects it).
    /// </summary>
    public static LocalizedNameGenerator Load(string folder, string? numberedNameKey = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var generators = new List<NameGenerator>();
        if (!Directory.Exists(folder))
        {
            return new LocalizedNameGenerator(generators, numberedNameKey);
        }

        foreach (var language in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
        {
            var prefixes = new List<string>();
            var suffixes = new List<string>();
            foreach (var (prefixFile, suffixFile) in Pairs(language))
            {
                if (!File.Exists(suffixFile))
                {
                    Log.Warning(Unpaired(folder, prefixFile, suffixFile) + " It is left out.");
                    continue;
                }

                prefixes.Add(File.ReadAllText(prefixFile));
                suffixes.Add(File.ReadAllText(suffixFile));
            }

            generators.Add(new NameGenerator(Path.GetFileName(language), prefixes, suffixes));
        }

        return new LocalizedNameGenerator(generators, numberedNameKey);
    }

    /// <summary>
    /// What is wrong with the word lists under <paramref name="folder"/>, one sentence each: no
    /// folder, no English lists, a language without a pair, a file without its pair, a file without a word.
    /// </summary>
    public static IReadOnlyList<string> Problems(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var problems = new List<string>();
        if (!Directory.Exists(folder))
        {
            problems.Add("There are no name lists: the folder is missing.");
            return problems;
        }

        if (!Directory.Exists(Path.Combine(folder, TranslationManager.DefaultLanguage)))
        {
            problems.Add("There are no " + TranslationManager.DefaultLanguage + " name lists, which every other language falls back to.");
        }

        foreach (var language in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
        {
            var code = Path.GetFileName(language);
            var pairs = Pairs(language).ToList();
            if (pairs.Count == 0)
            {
                problems.Add(code + " holds no prefixes-N.txt.");
            }

            foreach (var (prefixFile, suffixFile) in pairs)
            {
                if (!File.Exists(suffixFile))
                {
                    problems.Add(Unpaired(folder, prefixFile, suffixFile));
                    continue;
                }

                foreach (var file in new[] { prefixFile, suffixFile })
                {
                    if (NameGenerator.TextToLines(File.ReadAllText(file)).Count == 0)
                    {
                        problems.Add(Path.GetRelativePath(folder, file) + " holds no word.");
                    }
                }
            }

            foreach (var suffixFile in Directory.GetFiles(language, "suffixes-*.txt").Order(StringComparer.Ordinal))
            {
                var prefixFile = Path.Combine(language, "prefixes-" + Path.GetFileName(suffixFile)["suffixes-".Length..]);
                if (!File.Exists(prefixFile))
                {
                    problems.Add(Unpaired(folder, suffixFile, prefixFile));
                }
            }
        }

        return problems;
    }

    /// <summary>
    /// A name in the current language; English when that language has no lists or they give no
    /// word; when neither does, the numbered name for <paramref name="number"/>, with a warning.
    /// </summary>
    public string GenerateName(int number = 1)
    {
        // A scene without the language tables (the tool, a rule's test) speaks the default language.
        var target = TranslationManager.Instance?.CurrentLanguage ?? TranslationManager.DefaultLanguage;
        var name = GeneratorFor(target)?.GenerateName() ?? string.Empty;
        if (name.Length == 0 && target != TranslationManager.DefaultLanguage)
        {
            target = TranslationManager.DefaultLanguage;
            name = GeneratorFor(target)?.GenerateName() ?? string.Empty;
        }

        if (name.Length > 0)
        {
            return name;
        }

        Log.Warning("Missing asset for language " + target + "; the name is numbered.");
        return NumberedNameKey is { } key
            ? Trans.TranslateFormat("Strings", key, number)
            : number.ToString(CultureInfo.InvariantCulture);
    }

    private static IEnumerable<(string Prefixes, string Suffixes)> Pairs(string language) =>
        Directory.GetFiles(language, "prefixes-*.txt").Order(StringComparer.Ordinal)
            .Select(prefixFile => (prefixFile, Path.Combine(language, "suffixes-" + Path.GetFileName(prefixFile)["prefixes-".Length..])));

    private static string Unpaired(string folder, string file, string missing) =>
        string.Create(CultureInfo.InvariantCulture, $"{Path.GetRelativePath(folder, file)} has no {Path.GetFileName(missing)} beside it.");

    private NameGenerator? GeneratorFor(string language) =>
        localizedNameGenerators.FirstOrDefault(g => g.languageCode == language);
}
