using System.Text.RegularExpressions;
using Archipel.Presentation;

namespace Archipel.Ui.Presenters;

/// <summary>
/// The unit stacks' numbers as the interface's labels can draw them. A boss's health comes with
/// the heart glyph as inline font markup, which our labels do not read: the markup is taken out
/// and the layouts draw the heart as an icon beside the number of a stack that "IsBoss".
/// </summary>
public static partial class UnitTexts
{
    /// <summary>The keys of a stack that may carry the heart.</summary>
    private static readonly string[] Keys = ["Text", "SecondText"];

    /// <summary>The text without inline font markup: "1.2K &lt;font=...&gt;X&lt;/font&gt;" becomes "1.2K".</summary>
    public static string Plain(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Contains("<font", StringComparison.Ordinal) ? Markup().Replace(text, "").Trim() : text;
    }

    /// <summary>Republishes the texts of every item of the list at <paramref name="list"/> without markup.</summary>
    public static void PlainList(LiveBindingEventTreeNode list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var item in list.Children)
        {
            foreach (var key in Keys)
            {
                if (item.ChildrenLookup.TryGetValue(key, out var node) && node.LastStringValue is { } text && text.Contains("<font", StringComparison.Ordinal))
                {
                    node.UpdateString(Plain(text));
                }
            }
        }
    }

    [GeneratedRegex("<font=[^>]*>.*?</font>", RegexOptions.CultureInvariant)]
    private static partial Regex Markup();
}
