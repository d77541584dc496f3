namespace Archipel.Ui.Widgets;

/// <summary>One entry of a drop-down list: its text and an optional sprite name.</summary>
public sealed record DropdownOption(string Text, string? Sprite = null);
