namespace Archipel.Platform;

/// <summary>Measures text in the fonts the window draws with, so layout and drawing agree.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of <paramref name="text"/> at <paramref name="fontSize"/>, in the same units as the size.</summary>
    float MeasureWidth(string text, float fontSize);

    /// <summary>Distance from one line to the next at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}
