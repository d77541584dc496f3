using System.Globalization;
using Archipel.Platform;
using Archipel.Presentation;

namespace Archipel.Archipelago;

/// <summary>Picks the name generator of the current language, falling back to English.</summary>
public sealed class LocalizedNameGenerator
{
    public LocalizedNameGenerator(IReadOnlyList<NameGenerator> generators) => localizedNameGenerators = generators;

    public IReadOnlyList<NameGenerator> localizedNameGenerators { get; }

    /// <summary>
    /// Reads the word lists under <paramref name="folder"/>: one sub-folder per language code,
    /// each holding pairs prefixes-N.txt and suffixes-N.txt. A missing folder gives no generators.
    /// </summary>
    public static LocalizedNameGenerator Load(string folder)
    {
        var generators = new List<NameGenerator>();
        if (!Directory.Exists(folder))
        {
            return new LocalizedNameGenerator(generators);
        }

        foreach (var language in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
        {
            var prefixes = new List<string>();
            var suffixes = new List<string>();
            foreach (var prefixFile in Directory.GetFiles(language, "prefixes-*.txt").Order(StringComparer.Ordinal))
            {
                var suffixFile = Path.Combine(language, "suffixes-" + Path.GetFileName(prefixFile)["prefixes-".Length..]);
                if (!File.Exists(suffixFile))
                {
                    throw new InvalidDataException(string.Create(
                        CultureInfo.InvariantCulture,
                        $"{Path.GetRelativePath(folder, prefixFile)} has no {Path.GetFileName(suffixFile)} beside it."));
                }

                prefixes.Add(File.ReadAllText(prefixFile));
                suffixes.Add(File.ReadAllText(suffixFile));
            }

            generators.Add(new NameGenerator(Path.GetFileName(language), prefixes, suffixes));
        }

        return new LocalizedNameGenerator(generators);
    }

    /// <summary>A name in the current language (English when it has no lists); empty with a warning when none exist.</summary>
    public string GenerateName()
    {
        // A scene without the language tables (the tool, a rule's test) speaks the default language.
        var target = TranslationManager.Instance?.CurrentLanguage ?? TranslationManager.DefaultLanguage;
        if (!localizedNameGenerators.Any(g => g.languageCode == target))
        {
            target = TranslationManager.DefaultLanguage;
        }

        var generator = localizedNameGenerators.FirstOrDefault(g => g.languageCode == target);
        if (generator is null)
        {
            Log.Warning("Missing asset for language " + target);
            return string.Empty;
        }

        return generator.GenerateName();
    }
}
