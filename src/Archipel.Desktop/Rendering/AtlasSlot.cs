namespace Archipel.Desktop.Rendering;

/// <summary>Where one sprite sits in the atlas texture, as texture coordinates (v of the sprite's top and bottom).</summary>
internal readonly record struct AtlasSlot(float U0, float VTop, float U1, float VBottom);
