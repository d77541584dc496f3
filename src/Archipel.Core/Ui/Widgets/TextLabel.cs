using Archipel.Platform;

namespace Archipel.Ui.Widgets;

/// <summary>
/// A text in the widget's rectangle. With <see cref="AutoSize"/> the layout pass picks the largest
/// whole font size between the bounds at which the text fits; the window draws <see cref="Lines"/>
/// at <see cref="ResolvedFontSize"/>.
/// </summary>
public sealed class TextLabel : Graphic
{
    private List<string> lines = [];

    // Labels let the pointer through, so a caption never hides what lies under it from a tap.
    public TextLabel() => RaycastTarget = false;

    public string Text { get; set; } = string.Empty;

    public float FontSize { get; set; } = 36f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Wrap at spaces to the rectangle's width instead of running past it.</summary>
    public bool Wrapping { get; set; } = true;

    public bool AutoSize { get; set; }

    public float FontSizeMin { get; set; } = 10f;

    public float FontSizeMax { get; set; } = 72f;

    /// <summary>The size chosen by the last layout pass (<see cref="FontSize"/> unless auto-sized).</summary>
    public float ResolvedFontSize { get; private set; }

    /// <summary>The lines from the last layout pass.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>Breaks the text for <paramref name="rect"/> and picks the font size; the layout pass calls it.</summary>
    public void Resolve(UiRect rect, ITextMeasurer measurer)
    {
        var size = FontSize;
        if (AutoSize)
        {
            size = FittingSize(rect, measurer);
        }

        ResolvedFontSize = size;
        lines = TextLayout.Lines(Text, size, Wrapping ? rect.Width : 0f, measurer);
    }

    /// <summary>The label's preferred width: its widest unwrapped line.</summary>
    public float PreferredWidth(ITextMeasurer measurer) =>
        TextLayout.Width(TextLayout.Lines(Text, FontSize, 0f, measurer), FontSize, measurer);

    /// <summary>The label's preferred height when given <paramref name="width"/> (0: no wrapping).</summary>
    public float PreferredHeight(float width, ITextMeasurer measurer) =>
        TextLayout.Lines(Text, FontSize, Wrapping ? width : 0f, measurer).Count * measurer.LineHeight(FontSize);

    private float FittingSize(UiRect rect, ITextMeasurer measurer)
    {
        var low = (int)MathF.Ceiling(MathF.Min(FontSizeMin, FontSizeMax));
        var high = (int)MathF.Floor(MathF.Max(FontSizeMin, FontSizeMax));
        if (high < low)
        {
            return MathF.Max(FontSizeMin, 1f);
        }

        // Fit shrinks monotonically with size, so the largest fitting size can be searched for.
        var best = low;
        while (low <= high)
        {
            var mid = low + ((high - low) / 2);
            if (Fits(mid, rect, measurer))
            {
                best = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }

        return best;
    }

    private bool Fits(float size, UiRect rect, ITextMeasurer measurer)
    {
        var candidate = TextLayout.Lines(Text, size, Wrapping ? rect.Width : 0f, measurer);
        return candidate.Count * measurer.LineHeight(size) <= rect.Height
            && TextLayout.Width(candidate, size, measurer) <= rect.Width;
    }

    protected override void OnCloned(Component original, InstantiateMap map) => lines = [.. lines];
}
