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

    // The layout pass asks every label several times a frame; the answers only change with the text,
    // the size or the width, so the last one of each kind is kept.
    private (string Text, float Size, float Width, bool Wrap, ITextMeasurer? By) linesKey;
    private ((string, float, float, float, float, bool, ITextMeasurer?) Key, float Size) fitted;
    private (string Text, float Size, ITextMeasurer? By, float Width) preferredWidth = ("", -1f, null, 0f);
    private (string Text, float Size, float Width, bool Wrap, ITextMeasurer? By, float Height) preferredHeight = ("", -1f, 0f, false, null, 0f);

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
            var fitKey = (Text, rect.Width, rect.Height, FontSizeMin, FontSizeMax, Wrapping, measurer);
            if (fitKey != fitted.Key)
            {
                fitted = (fitKey, FittingSize(rect, measurer));
            }

            size = fitted.Size;
        }

        ResolvedFontSize = size;
        var key = (Text, size, Wrapping ? rect.Width : 0f, Wrapping, measurer);
        if (key != linesKey || lines.Count == 0)
        {
            lines = TextLayout.Lines(Text, size, key.Item3, measurer);
            linesKey = key;
        }
    }

    /// <summary>The label's preferred width: its widest unwrapped line.</summary>
    public float PreferredWidth(ITextMeasurer measurer)
    {
        if (preferredWidth.Text != Text || preferredWidth.Size != FontSize || !ReferenceEquals(preferredWidth.By, measurer))
        {
            preferredWidth = (Text, FontSize, measurer, TextLayout.Width(TextLayout.Lines(Text, FontSize, 0f, measurer), FontSize, measurer));
        }

        return preferredWidth.Width;
    }

    /// <summary>The label's preferred height when given <paramref name="width"/> (0: no wrapping).</summary>
    public float PreferredHeight(float width, ITextMeasurer measurer)
    {
        var h = preferredHeight;
        if (h.Text != Text || h.Size != FontSize || h.Width != width || h.Wrap != Wrapping || !ReferenceEquals(h.By, measurer))
        {
            var height = TextLayout.Lines(Text, FontSize, Wrapping ? width : 0f, measurer).Count * measurer.LineHeight(FontSize);
            preferredHeight = (Text, FontSize, width, Wrapping, measurer, height);
        }

        return preferredHeight.Height;
    }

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
