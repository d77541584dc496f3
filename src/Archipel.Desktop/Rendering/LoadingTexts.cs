namespace Archipel.Desktop.Rendering;

/// <summary>The translated lines the loading screen shows; an empty time away hides that line.</summary>
public readonly record struct LoadingTexts(string Title, string Heading, string TimeAway, string Step, float Progress);
