using System.Text.Json;
using System.Text.Json.Serialization;

namespace Archipel.Presentation;

/// <summary>
/// The authored list of languages and translation tables, read from "lang/languages.json":
/// <code>
/// { "AvailableLanguages": ["en", "de"], "Tables": ["Strings", "Buildings"] }
/// </code>
/// Language codes are in the column order of the tables and must include "en"; each table is the
/// file "lang/" + name + ".csv". Anything else in the file is an authoring error.
/// </summary>
internal sealed class LanguageSettings
{
    public const string FILE_NAME = "languages.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    public required List<string> AvailableLanguages { get; init; }

    public required List<string> Tables { get; init; }

    /// <summary>Reads and checks the file; any fault raises <see cref="InvalidDataException"/> naming it.</summary>
    public static LanguageSettings Load(string path)
    {
        LanguageSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<LanguageSettings>(File.ReadAllText(path), Options);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new InvalidDataException("Cannot read language settings " + path + ": " + ex.Message, ex);
        }

        if (settings is null)
        {
            throw new InvalidDataException("Language settings " + path + " are empty.");
        }

        settings.Check(path);
        return settings;
    }

    private void Check(string path)
    {
        CheckNames(path, "AvailableLanguages", AvailableLanguages);
        CheckNames(path, "Tables", Tables);
        if (!AvailableLanguages.Contains(TranslationManager.DefaultLanguage))
        {
            throw new InvalidDataException(
                "Language settings " + path + ": AvailableLanguages must contain \"" + TranslationManager.DefaultLanguage + "\".");
        }

        foreach (var table in Tables)
        {
            if (table.IndexOfAny(['/', '\\']) >= 0 || table.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || table.StartsWith('.'))
            {
                throw new InvalidDataException("Language settings " + path + ": table name \"" + table + "\" is not a plain file name.");
            }
        }
    }

    private static void CheckNames(string path, string property, List<string> names)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (string.IsNullOrWhiteSpace(name))
            {
                throw new InvalidDataException("Language settings " + path + ": " + property + " holds an empty entry.");
            }

            if (!seen.Add(name))
            {
                throw new InvalidDataException("Language settings " + path + ": " + property + " lists \"" + name + "\" twice.");
            }
        }
    }
}
