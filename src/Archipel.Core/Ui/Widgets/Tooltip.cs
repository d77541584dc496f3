namespace Archipel.Ui.Widgets;

/// <summary>A short text shown beside a widget while the pointer rests on it, translated from a table when a key is given.</summary>
public sealed class Tooltip : Platform.Component
{
    public string Table { get; set; } = "Strings";

    /// <summary>Translation key; when empty, <see cref="Text"/> is shown as it stands.</summary>
    public string Key { get; set; } = string.Empty;

    public string Text { get; set; } = string.Empty;
}
