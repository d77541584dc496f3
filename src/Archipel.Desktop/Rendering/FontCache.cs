using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// One typeface rasterised at every pixel size it is drawn at, so text stays crisp at any window
/// size and on high-DPI screens. Needs an open window: fonts live on the GPU.
/// </summary>
public sealed class FontCache : IDisposable
{
    // Latin-1 and Latin Extended-A plus the typographic marks translations use: euro, curly quotes, dashes, ellipsis.
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<int, Font> fonts = [];
    private readonly string path;

    /// <summary>Fails at once with the path when the font file is missing.</summary>
    public FontCache(string fontPath)
    {
        if (!File.Exists(fontPath))
        {
            throw new FileNotFoundException($"The font file '{fontPath}' is missing.", fontPath);
        }

        path = fontPath;
    }

    /// <summary>
    /// The font for text drawn <paramref name="size"/> logical pixels high on a screen with the
    /// given DPI scale; draw it with that logical size.
    /// </summary>
    public Font Get(float size, float dpiScale)
    {
        var pixels = Math.Clamp((int)MathF.Ceiling(size * Math.Max(dpiScale, 1f)), 4, 512);
        if (fonts.TryGetValue(pixels, out var font))
        {
            return font;
        }

        font = Raylib.LoadFontEx(path, pixels, Codepoints, Codepoints.Length);
        if (font.BaseSize != pixels || font.GlyphCount != Codepoints.Length)
        {
            // Raylib hands back its built-in bitmap font when a file cannot be read.
            throw new InvalidDataException($"The font file '{path}' could not be loaded at {pixels} px.");
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts.Add(pixels, font);
        return font;
    }

    public void Dispose()
    {
        foreach (var font in fonts.Values)
        {
            Raylib.UnloadFont(font);
        }

        fonts.Clear();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        // Latin Extended-A, so the names players type in most European languages can be drawn.
        for (var c = 0x100; c <= 0x17F; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x20AC, 0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026]);
        return [.. list];
    }
}
