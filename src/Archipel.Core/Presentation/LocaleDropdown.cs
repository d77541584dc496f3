/*
 * Offers the manager's languages in the drop-down on the same object and passes a pick back to
 * TranslationManager. Start builds the options in AvailableLanguages order, so an option's index
 * is also its language's index, and OnPicked relies on that to turn the index back into a code.
 */
using System.Globalization;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Ui.Widgets;

namespace Archipel.Presentation;

/// <summary>The language selector: one option per available language, named in that language.</summary>
public sealed class LocaleDropdown : Component
{
    private Dropdown? dropdown;
    private TranslationManager? translations;

    /// <summary>The language's name for itself, first letter capitalised ("Deutsch" for "de").</summary>
    public static string NativeName(string languageCode)
    {
        try
        {
            var culture = CultureInfo.GetCultureInfo(languageCode);
            // A regional culture borrows its parent's name, so "de-AT" reads "Deutsch" without the
            // country; a neutral one, or one directly under the invariant culture, keeps its own.
            var name = culture.IsNeutralCulture || culture.Parent.Equals(CultureInfo.InvariantCulture)
                ? culture.NativeName
                : culture.Parent.NativeName;
            return Helper.CapitalizeFirstLetter(string.IsNullOrEmpty(name) ? languageCode : name);
        }
        catch (CultureNotFoundException)
        {
            // A code the platform rejects as a culture is shown as it stands, so its option still
            // appears.
            return languageCode;
        }
    }

    protected override void Start()
    {
        dropdown = GetComponent<Dropdown>();
        var manager = translations = TranslationManager.Require;
        if (dropdown is null)
        {
            Log.Warning("LocaleDropdown on " + SceneObject.FullPath + " has no drop-down list to offer the languages in.");
            return;
        }

        dropdown.SetOptions(manager.AvailableLanguages.Select(code => new DropdownOption(NativeName(code))));
        var selected = IndexOf(manager.AvailableLanguages, manager.CurrentLanguage);
        // A current language missing from the list gives -1 and shows option 0, without switching
        // to that language.
        dropdown.SetValueWithoutNotify(selected < 0 ? 0 : selected);
        dropdown.OnValueChanged.AddListener(OnPicked);
    }

    protected override void OnDestroy() => dropdown?.OnValueChanged.RemoveListener(OnPicked);

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        // Cleared so that a clone finds its own drop-down and manager in Start.
        dropdown = null;
        translations = null;
    }

    private static int IndexOf(IReadOnlyList<string> codes, string code)
    {
        for (var i = 0; i < codes.Count; i++)
        {
            if (codes[i] == code)
            {
                return i;
            }
        }

        return -1;
    }

    private void OnPicked(int index)
    {
        // Indexes outside the list, such as -1, are ignored.
        if (translations is { } manager && index >= 0 && index < manager.AvailableLanguages.Count)
        {
            manager.SetCurrentLanguage(manager.AvailableLanguages[index]);
        }
    }
}
