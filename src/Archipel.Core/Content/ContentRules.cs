/*
 * Fixes the spelling of rule names that ContentFault.Key puts before the subject and
 * ContentKnownGaps looks up.
 */
namespace Archipel.Content;

/// <summary>The names of the rules the content validator checks, as they appear in its faults and the known-gaps file.</summary>
public static class ContentRules
{
    /// <summary>
    /// The lookup is ordinal, so a listed "range: Sawmill" covers a fault with rule "range" and
    /// subject "Sawmill", but "Range: Sawmill" does not. Changing a value here therefore means
    /// changing the matching lines in data/known-gaps.txt too.
    /// </summary>
    public const string LOAD = "load";
    public const string DUPLICATE_IDENTIFIER = "duplicate-identifier";
    public const string UNPRODUCIBLE = "unproducible";
    public const string LOOP = "loop";
    public const string RANGE = "range";
    public const string COOLDOWN = "cooldown";
    public const string MISSING_SPRITE = "missing-sprite";
    public const string MISSING_TRANSLATION = "missing-translation";
    public const string NO_DAMAGE = "no-damage";
    public const string REPEATED_RESOURCE = "repeated-resource";
    public const string BUFFER = "buffer";
    public const string MISSING_NEEDS = "missing-needs";
    public const string UNSERVED_SERVICE = "unserved-service";
    public const string LATE_NEED = "late-need";
    public const string TRANSLATION_TABLE = "translation-table";
    public const string MISSING_DEFINITION = "missing-definition";
    public const string NAME_LIST = "name-list";
}
