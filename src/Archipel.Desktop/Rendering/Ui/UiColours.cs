using Raylib_cs;

namespace Archipel.Desktop.Rendering.Ui;

/// <summary>The few colours the renderer draws itself (the layouts choose the rest): parchment, ink and the sea's accent.</summary>
internal static class UiColours
{
    public static readonly Color Parchment = new(246, 236, 212, 255);
    public static readonly Color ParchmentDark = new(228, 211, 176, 255);
    public static readonly Color Ink = new(59, 42, 26, 255);
    public static readonly Color InkSoft = new(59, 42, 26, 150);
    public static readonly Color Border = new(138, 106, 69, 255);
    public static readonly Color Accent = new(31, 122, 140, 255);
    public static readonly Color AccentLight = new(216, 236, 238, 255);
    public static readonly Color Shadow = new(40, 26, 10, 255);
    public static readonly Color TooltipBack = new(52, 38, 24, 240);
    public static readonly Color TooltipText = new(250, 243, 226, 255);
}
