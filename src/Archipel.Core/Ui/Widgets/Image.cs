namespace Archipel.Ui.Widgets;

/// <summary>A sprite, by its name under content/art, drawn tinted into the widget's rectangle.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>The sprite's name; null or empty draws a plain rectangle in the tint colour.</summary>
    public string? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The drawn share of a filled image, clamped to [0, 1]; a NaN is ignored.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            if (!float.IsNaN(value))
            {
                fillAmount = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    /// <summary>Keep the sprite's proportions, centred inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Where the sprite is drawn, given its width over height.</summary>
    public UiRect DrawRect(float spriteAspect)
    {
        var rect = Rect;
        if (!PreserveAspect || spriteAspect <= 0f || float.IsNaN(spriteAspect) || rect.Height <= 0f)
        {
            return rect;
        }

        var rectAspect = rect.Width / rect.Height;
        if (spriteAspect > rectAspect)
        {
            var height = rect.Width / spriteAspect;
            return rect with { Y = rect.Y + ((rect.Height - height) / 2f), Height = height };
        }

        var width = rect.Height * spriteAspect;
        return rect with { X = rect.X + ((rect.Width - width) / 2f), Width = width };
    }
}
