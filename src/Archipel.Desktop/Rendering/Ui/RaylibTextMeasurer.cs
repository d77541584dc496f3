using Archipel.Platform;
using Raylib_cs;

namespace Archipel.Desktop.Rendering.Ui;

/// <summary>
/// Measures text in the bold face at one reference size and scales linearly, so a label measures
/// the same at every window size and bold captions never overflow what was measured.
/// </summary>
public sealed class RaylibTextMeasurer(FontCache font) : ITextMeasurer
{
    /// <summary>Distance from one line to the next, as a share of the font size.</summary>
    public const float LINE_SPACING = 1.2f;

    private const float REFERENCE_SIZE = 64f;

    public float MeasureWidth(string text, float fontSize) =>
        text.Length == 0 || fontSize <= 0f ? 0f : Raylib.MeasureTextEx(font.Get(REFERENCE_SIZE, 1f), text, fontSize, 0f).X;

    public float LineHeight(float fontSize) => fontSize * LINE_SPACING;
}
