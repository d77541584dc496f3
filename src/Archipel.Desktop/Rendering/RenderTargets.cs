using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// Render textures with a colour buffer only. Raylib's own give every target a depth buffer the
/// size of its picture, which nothing in a flat map or interface ever tests; a software renderer
/// keeps that buffer in main memory, so the atlases, the map's chunks, the clouds and the
/// interface's picture would hold as much again for nothing.
/// </summary>
internal static class RenderTargets
{
    /// <summary>A target of <paramref name="width"/> x <paramref name="height"/> RGBA pixels; free it with Raylib.UnloadRenderTexture.</summary>
    public static unsafe RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
        {
            return target;
        }

        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Mipmaps = 1,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            // A driver that refuses a colour-only target still gets the usual one.
            Raylib.UnloadRenderTexture(target);
            return Raylib.LoadRenderTexture(width, height);
        }

        return target;
    }
}
