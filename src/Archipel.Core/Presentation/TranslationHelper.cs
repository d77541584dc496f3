namespace Archipel.Presentation;

/// <summary>Keeps a fixed label translated: shows <see cref="Key"/> of <see cref="Table"/>.</summary>
public sealed class TranslationHelper : TranslatedLabel
{
    public string Table { get; set; } = string.Empty;

    public string Key { get; set; } = string.Empty;

    protected override string CurrentText() => Trans.Translate(Table, Key);
}
