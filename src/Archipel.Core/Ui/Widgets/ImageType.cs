namespace Archipel.Ui.Widgets;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and middle stretch.</summary>
    Sliced,

    /// <summary>Only <see cref="Image.FillAmount"/> of the sprite is drawn (progress bars).</summary>
    Filled,
}
