namespace Archipel.Desktop.Rendering;

/// <summary>The translated lines the title screen shows.</summary>
public readonly record struct TitleTexts(string Title, string Tagline, string Tick);
