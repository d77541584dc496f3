using System.Collections.Frozen;
using System.Globalization;
using System.Text.RegularExpressions;
using Archipel.Foundation;
using Archipel.Platform;

namespace Archipel.Presentation;

/// <summary>
/// Loads the translation tables when created, chooses the language (stored choice, else the
/// system language, else English) and answers every text lookup of the game.
/// <para>
/// Tables live in the content folder under "lang/": "languages.json" lists the language codes
/// and the tables, and each table is "lang/" + name + ".csv" with the header "key,en,de" (one
/// column per language, in the listed order). A missing or unreadable settings or table file
/// stops start-up; a bad row is skipped with a warning.
/// </para>
/// </summary>
public sealed partial class TranslationManager : Singleton<TranslationManager>
{
    public const string DefaultLanguage = "en";

    private const string LANG_FOLDER = "lang";

    private static readonly FrozenDictionary<string, string> SystemLanguageCodes = new Dictionary<string, string>
    {
        ["Afrikaans"] = "af",
        ["Arabic"] = "ar",
        ["Basque"] = "eu",
        ["Belarusian"] = "be",
        ["Bulgarian"] = "bg",
        ["Catalan"] = "ca",
        ["Chinese"] = "zh-CN",
        ["Czech"] = "cs",
        ["Danish"] = "da",
        ["Dutch"] = "nl",
        ["English"] = "en",
        ["Estonian"] = "et",
        ["Faroese"] = "fo",
        ["Finnish"] = "fi",
        ["French"] = "fr",
        ["German"] = "de",
        ["Greek"] = "el",
        ["Hebrew"] = "he",
        ["Hungarian"] = "hu",
        ["Icelandic"] = "is",
        ["Indonesian"] = "id",
        ["Italian"] = "it",
        ["Japanese"] = "ja",
        ["Korean"] = "ko",
        ["Latvian"] = "lv",
        ["Lithuanian"] = "lt",
        ["Norwegian"] = "no",
        ["Polish"] = "pl",
        ["Portuguese"] = "pt",
        ["Romanian"] = "ro",
        ["Russian"] = "ru",
        ["Serbo-Croatian"] = "hr",
        ["Slovak"] = "sk",
        ["Slovenian"] = "sl",
        ["Spanish"] = "es",
        ["Swedish"] = "sv",
        ["Thai"] = "th",
        ["Turkish"] = "tr",
        ["Ukrainian"] = "uk",
        ["Vietnamese"] = "vi",
        ["Chinese Simplified"] = "zh-hans",
        ["Chinese Traditional"] = "zh-hant",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    public TranslationManager()
    {
        try
        {
            var settings = LanguageSettings.Load(Path.Combine(LangFolder, LanguageSettings.FILE_NAME));
            AvailableLanguages = settings.AvailableLanguages;
            LanguageTables = settings.Tables;
            ParseLanguageTables();
            InitCurrentLanguage();
        }
        catch
        {
            // A manager that could not load must not linger half-made in the scene.
            Destroy();
            throw;
        }
    }

    /// <summary>Raised after the language changed, so fixed labels can refresh.</summary>
    public event Action? OnLanguageChanged;

    /// <summary>The code of the language in use.</summary>
    public string CurrentLanguage { get; private set; } = DefaultLanguage;

    /// <summary>The preference key that remembers the player's choice.</summary>
    public string LanguagePlayerPrefKey => "lang";

    /// <summary>Language codes in the column order of the tables.</summary>
    public IReadOnlyList<string> AvailableLanguages { get; } = [];

    /// <summary>The table names, in load order.</summary>
    public IReadOnlyList<string> LanguageTables { get; } = [];

    /// <summary>One map of full key (table + "/" + key) to text per available language, same order.</summary>
    public List<Dictionary<string, string>> Translations { get; } = [];

    public int CurrentTranslationIndex { get; private set; }

    public Dictionary<string, string> CurrentTranslation => Translations[CurrentTranslationIndex];

    private string LangFolder => Path.Combine(Scene.Platform.ContentFolder, LANG_FOLDER);

    /// <summary>The marker shown in place of a text that no table holds.</summary>
    public static string MissingTranslation(string table, string key) =>
        "Missing translation {" + key + "} in table {" + table + "}";

    /// <summary>The language code for a system language's English name; "" for any other.</summary>
    public static string GetSystemLanguageCultureCode(string language) =>
        SystemLanguageCodes.TryGetValue(language, out var code) ? code : string.Empty;

    /// <summary>Builds <see cref="Translations"/> from every table file, in list order.</summary>
    public void ParseLanguageTables()
    {
        Translations.Clear();
        foreach (var _ in AvailableLanguages)
        {
            Translations.Add(new Dictionary<string, string>(StringComparer.Ordinal));
        }

        foreach (var table in LanguageTables)
        {
            ParseTable(table, ReadTable(table));
        }
    }

    /// <summary>Chooses the starting language: the stored choice, else the system language, else English.</summary>
    public void InitCurrentLanguage()
    {
        var code = Scene.Platform.Preferences.GetString(LanguagePlayerPrefKey, string.Empty);
        if (!AvailableLanguages.Contains(code))
        {
            code = GetSystemLanguageCultureCode(Scene.Platform.SystemLanguage);
            if (!AvailableLanguages.Contains(code))
            {
                code = CurrentLanguage;
            }
        }

        SetCurrentLanguage(code);
    }

    /// <summary>Switches language; stores the choice and raises the event only when it changed.</summary>
    public void SetCurrentLanguage(string languageCode)
    {
        var index = IndexOfLanguage(languageCode);
        if (index < 0)
        {
            Log.Warning("Language " + languageCode + " is not available, keeping " + CurrentLanguage + ".");
            return;
        }

        CurrentTranslationIndex = index;
        if (languageCode == CurrentLanguage)
        {
            return;
        }

        CurrentLanguage = languageCode;
        Scene.Platform.Preferences.SetString(LanguagePlayerPrefKey, languageCode);
        RaiseLanguageChanged();
    }

    /// <summary>The text in the current language, or the missing-translation marker.</summary>
    public string Translate(string table, string key) =>
        CurrentTranslation.TryGetValue(table + "/" + key, out var text) ? text : MissingTranslation(table, key);

    public string TranslateFormat(string table, string key, object? arg0) =>
        FormatOrMarker(table, key, Translate(table, key), [arg0]);

    public string TranslateFormat(string table, string key, object? arg0, object? arg1) =>
        FormatOrMarker(table, key, Translate(table, key), [arg0, arg1]);

    public string TranslateFormat(string table, string key, object? arg0, object? arg1, object? arg2) =>
        FormatOrMarker(table, key, Translate(table, key), [arg0, arg1, arg2]);

    /// <summary>The text filled with the arguments, or the broken-format marker when that fails.</summary>
    public string TranslateFormat(string table, string key, params object?[] args) =>
        FormatOrMarker(table, key, Translate(table, key), args);

    /// <summary>
    /// Resolves every plural group {n:p:singular|{}plural}: the singular text for exactly 1,
    /// otherwise "{n}" and the plural text; then fills in number as argument 0.
    /// </summary>
    public string TranslatePluralize(string table, string key, int number)
    {
        try
        {
            var text = PluralGroup().Replace(
                Translate(table, key),
                match => number == 1 ? match.Groups[2].Value : "{" + match.Groups[1].Value + "}" + match.Groups[3].Value);
            return string.Format(CultureInfo.CurrentCulture, text, number);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return "Broken plural translation {" + key + "} in table {" + table + "}";
        }
    }

    private static string FormatOrMarker(string table, string key, string text, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, text, args);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A bad placeholder, a missing argument or an argument whose formatting throws.
            return "Broken format translation {" + key + "} in table {" + table + "}";
        }
    }

    private int IndexOfLanguage(string languageCode)
    {
        for (var i = 0; i < AvailableLanguages.Count; i++)
        {
            if (AvailableLanguages[i] == languageCode)
            {
                return i;
            }
        }

        return -1;
    }

    private void RaiseLanguageChanged()
    {
        var handlers = OnLanguageChanged;
        if (handlers is null)
        {
            return;
        }

        // One failing listener must not keep the others on the old language.
        foreach (var handler in handlers.GetInvocationList().Cast<Action>())
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                ErrorReports.Report(ex, "Language change listener failed");
            }
        }
    }

    private string ReadTable(string table)
    {
        var path = Path.Combine(LangFolder, table + ".csv");
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException("Cannot read translation table " + path + ": " + ex.Message, ex);
        }
    }

    private void ParseTable(string table, string content)
    {
        var width = 1 + AvailableLanguages.Count;
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var rows = Helper.ParseCSV(content);
        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r];

            // Blank lines (the file's final line break among them) carry nothing to report.
            if (row.Length == 1 && row[0].Length == 0)
            {
                continue;
            }

            if (row.Length != width)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Skipping invalid line {0} in translation file {1}.", r + 1, table));
                continue;
            }

            if (!keys.Add(row[0]))
            {
                Log.Warning("Duplicate key " + row[0] + " in translation file " + table + ", keeping the first.");
                continue;
            }

            var fullKey = table + "/" + row[0];
            for (var i = 0; i < Translations.Count; i++)
            {
                Translations[i][fullKey] = row[i + 1];
            }
        }
    }

    [GeneratedRegex(@"\{(\d):p:(.*?)\|\{\}(.*?)\}")]
    private static partial Regex PluralGroup();
}
