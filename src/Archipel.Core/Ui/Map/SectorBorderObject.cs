using Archipel.Foundation;

namespace Archipel.Ui.Map;

/// <summary>One placed border marker between sectors: which template and where.</summary>
public readonly record struct SectorBorderObject(string Template, WorldPoint Position);
