/*
 * Prepares the files and services that a TranslationManager reads at start-up, so create an
 * instance before the manager and dispose of it after use. Passing null for the table or settings
 * text leaves that file out, which lets a test cover a missing file. Log and Preferences live in
 * memory and stay readable for assertions.
 */
using Archipel.Platform;
using Archipel.Platform.Headless;

namespace Archipel.Tests.Presentation;

/// <summary>
/// A throw-away content folder with a languages.json and table files, and a scene of its own
/// whose content folder points there.
/// </summary>
internal sealed class TranslationContent : IDisposable
{
    public const string LANGUAGES = "{\"AvailableLanguages\":[\"en\",\"de\"],\"Tables\":[\"Strings\"]}";

    public TranslationContent(
        string? strings = "key,en,de\n",
        string? languages = LANGUAGES,
        string systemLanguage = "English",
        string? storedLanguage = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "archipel-lang-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Folder, "lang"));
        if (languages is not null)
        {
            File.WriteAllText(Path.Combine(Folder, "lang", "languages.json"), languages);
        }

        if (strings is not null)
        {
            File.WriteAllText(Path.Combine(Folder, "lang", "Strings.csv"), strings);
        }

        // The language has to be stored before a manager is created, because the starting language
        // is chosen in its constructor.
        if (storedLanguage is not null)
        {
            Preferences.SetString("lang", storedLanguage);
        }

        Scene = new Scene(HeadlessPlatform.Create(
            dataFolder: Path.Combine(Folder, "data"),
            preferences: Preferences,
            log: Log,
            contentFolder: Folder,
            systemLanguage: systemLanguage));
    }

    public string Folder { get; }

    public Scene Scene { get; }

    public MemoryLog Log { get; } = new();

    public MemoryPreferences Preferences { get; } = new();

    public IEnumerable<string> Warnings => Log.Messages(LogLevel.Warning);

    public void Dispose()
    {
        // The scene goes first, so it is no longer running when its folder is deleted.
        Scene.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
