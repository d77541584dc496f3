namespace Archipel.Desktop.Tests;

/// <summary>
/// Looks at a screenshot region by region: how many sampled pixels match a colour, what share
/// they are, how many changed from another screenshot. Regions are in window points and scaled to
/// the screenshot, which may be larger by the DPI scale; every <see cref="Step"/>-th pixel of each
/// row and column is sampled.
/// </summary>
public sealed class ScreenProbe
{
    /// <summary>The colour distance above which two samples count as changed (a soft edge's worth).</summary>
    public const int CHANGED = 60;

    private ScreenProbe(PngImage image, int step)
    {
        Image = image;
        Step = step;
    }

    public PngImage Image { get; }

    /// <summary>The distance between samples in screenshot pixels.</summary>
    public int Step { get; }

    /// <summary>Screenshot pixels per window point.</summary>
    public float Scale => Image.Width / (float)DesktopGame.DEFAULT_WIDTH;

    public static ScreenProbe Read(string path, int step = 4) => new(PngImage.Read(path), step);

    /// <summary>The same screenshot sampled every <paramref name="step"/>-th pixel.</summary>
    public ScreenProbe Sampling(int step) => new(Image, step);

    /// <summary>The region's pixel rectangle in the screenshot, cut to its edges.</summary>
    public (int Left, int Top, int Right, int Bottom) Pixels(ScreenRegion region) =>
        ((int)(region.Left * Scale), (int)(region.Top * Scale),
            Math.Min(Image.Width, (int)((region.Left + region.Width) * Scale)), Math.Min(Image.Height, (int)((region.Top + region.Height) * Scale)));

    public int Samples(ScreenRegion region) => Points(region).Count();

    public int Count(ScreenRegion region, Func<uint, bool> matches) => Points(region).Count(p => matches(Image[p.X, p.Y]));

    public float Share(ScreenRegion region, Func<uint, bool> matches) => Count(region, matches) / (float)Math.Max(1, Samples(region));

    /// <summary>Samples of the region for which <paramref name="matches"/> holds between this screenshot's pixel and <paramref name="other"/>'s.</summary>
    public int Count(ScreenProbe other, ScreenRegion region, Func<uint, uint, bool> matches)
    {
        Assert.Equal((Image.Width, Image.Height), (other.Image.Width, other.Image.Height));
        return Points(region).Count(p => matches(Image[p.X, p.Y], other.Image[p.X, p.Y]));
    }

    /// <summary>Samples of the region whose colour moved by more than <paramref name="threshold"/> in <paramref name="after"/>.</summary>
    public int Changed(ScreenProbe after, ScreenRegion region, int threshold = CHANGED) =>
        Count(after, region, (a, b) => ScreenColours.Differs(a, b, threshold));

    public float ChangedShare(ScreenProbe after, ScreenRegion region, int threshold = CHANGED) =>
        Changed(after, region, threshold) / (float)Math.Max(1, Samples(region));

    /// <summary>The screenshot column of the rightmost sample in the region that matches; 0 when none does.</summary>
    public int RightmostMatch(ScreenRegion region, Func<uint, bool> matches) =>
        Points(region).Where(p => matches(Image[p.X, p.Y])).Select(p => p.X).DefaultIfEmpty(0).Max();

    private IEnumerable<(int X, int Y)> Points(ScreenRegion region)
    {
        var (left, top, right, bottom) = Pixels(region);
        for (var y = top; y < bottom; y += Step)
        {
            for (var x = left; x < right; x += Step)
            {
                yield return (x, y);
            }
        }
    }
}
