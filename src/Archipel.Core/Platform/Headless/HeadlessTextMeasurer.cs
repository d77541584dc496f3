using System.Globalization;

namespace Archipel.Platform.Headless;

/// <summary>Fontless measuring: every character is half the size wide and a line is one size high.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public const float GLYPH_WIDTH = 0.5f;

    public float MeasureWidth(string text, float fontSize) =>
        new StringInfo(text).LengthInTextElements * GLYPH_WIDTH * fontSize;

    public float LineHeight(float fontSize) => fontSize;
}
