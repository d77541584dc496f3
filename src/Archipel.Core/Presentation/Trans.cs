namespace Archipel.Presentation;

/// <summary>
/// The shortcut every visible text goes through: the current scene's <see cref="TranslationManager"/>,
/// or the missing-translation marker when there is none.
/// </summary>
public static class Trans
{
    // Rules word their texts in scenes without the language tables too (the tool, a rule's test);
    // there the marker names the key, so nothing is silently blank.
    /// <summary>The translated text, or the missing-translation marker.</summary>
    public static string Translate(string table, string key) =>
        TranslationManager.Instance?.Translate(table, key) ?? TranslationManager.MissingTranslation(table, key);

    /// <summary>The translated text used as a composite format with one argument.</summary>
    public static string TranslateFormat(string table, string key, object? arg0) =>
        TranslationManager.Instance?.TranslateFormat(table, key, arg0) ?? TranslationManager.MissingTranslation(table, key);

    /// <summary>The translated text used as a composite format with two arguments.</summary>
    public static string TranslateFormat(string table, string key, object? arg0, object? arg1) =>
        TranslationManager.Instance?.TranslateFormat(table, key, arg0, arg1) ?? TranslationManager.MissingTranslation(table, key);

    /// <summary>The translated text used as a composite format with three arguments.</summary>
    public static string TranslateFormat(string table, string key, object? arg0, object? arg1, object? arg2) =>
        TranslationManager.Instance?.TranslateFormat(table, key, arg0, arg1, arg2) ?? TranslationManager.MissingTranslation(table, key);

    /// <summary>The translated text used as a composite format with any number of arguments.</summary>
    public static string TranslateFormat(string table, string key, params object?[] args) =>
        TranslationManager.Instance?.TranslateFormat(table, key, args) ?? TranslationManager.MissingTranslation(table, key);

    /// <summary>The translated text with its plural groups resolved for number, then number filled in as {0}.</summary>
    public static string TranslatePluralize(string table, string key, int number) =>
        TranslationManager.Instance?.TranslatePluralize(table, key, number) ?? TranslationManager.MissingTranslation(table, key);

    /// <summary>A spelled-out duration in the current language, "1 day, 2 minutes"; see <see cref="Foundation.Helper.SecondsToHumanTimeString"/>.</summary>
    public static string Duration(double seconds) => Foundation.Helper.SecondsToHumanTimeString(seconds, DurationUnit);

    // Qualified, so the check of the shipped tables finds these keys.
    private static string DurationUnit(string unit, int count) => unit switch
    {
        "Days" => Trans.TranslatePluralize("Strings", "Time/Days", count),
        "Hours" => Trans.TranslatePluralize("Strings", "Time/Hours", count),
        "Minutes" => Trans.TranslatePluralize("Strings", "Time/Minutes", count),
        _ => Trans.TranslatePluralize("Strings", "Time/Seconds", count),
    };
}
