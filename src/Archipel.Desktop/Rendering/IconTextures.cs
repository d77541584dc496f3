using Archipel.Platform;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// Icon files as textures, each read once. A file that cannot be read is remembered as missing
/// and logged once, so a broken icon never costs a disk read per frame.
/// </summary>
public sealed class IconTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    /// <summary>The texture of the file at <paramref name="path"/>, or null when it cannot be read.</summary>
    public Texture2D? Get(string path)
    {
        if (textures.TryGetValue(path, out var known))
        {
            return known;
        }

        Texture2D? loaded = null;
        if (File.Exists(path))
        {
            var texture = Raylib.LoadTexture(path);
            if (texture.Id != 0)
            {
                // Mipmaps keep icons smooth when they are drawn far below their file size.
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                loaded = texture;
            }
        }

        if (loaded is null)
        {
            Log.Warning("Could not load the icon " + path + ".");
        }

        textures[path] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            if (texture is { } loaded)
            {
                Raylib.UnloadTexture(loaded);
            }
        }

        textures.Clear();
    }
}
