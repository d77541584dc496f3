using System.Numerics;
using Archipel.Ui.Input;
using Raylib_cs;

namespace Archipel.Desktop.Rendering.Ui;

/// <summary>
/// Keeps the interface as a picture while a dialog is open. A dialog is a full sheet of widgets
/// that a software renderer takes longer to draw than a frame lasts, yet little of it changes
/// between two frames: it is drawn again at once on any input and otherwise a few times a second,
/// so its numbers stay current while the map behind it keeps moving every frame.
/// </summary>
public sealed class InterfaceCache : IDisposable
{
    private const double REFRESH_SECONDS = 1.0 / 10;

    // Blending for drawing into the picture: colours premultiplied by their alpha, and the alpha
    // kept as the share of the screen a pixel covers, so a translucent veil stays as translucent.
    private const int GL_ONE = 1;
    private const int GL_SRC_ALPHA = 0x0302;
    private const int GL_ONE_MINUS_SRC_ALPHA = 0x0303;
    private const int GL_FUNC_ADD = 0x8006;

    private RenderTexture2D target;
    private bool hasTarget;
    private double drawnAt = double.NegativeInfinity;
    private ScreenPoint lastPointer;

    /// <summary>
    /// Draws the interface through <paramref name="draw"/>: straight to the screen unless
    /// <paramref name="keep"/>, otherwise into the picture when it is due and the picture to the screen.
    /// </summary>
    public void Draw(bool keep, InputFrame frame, double now, Action draw)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(draw);
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var moved = frame.PointerPosition != lastPointer;
        lastPointer = frame.PointerPosition;

        // On a high-density screen the picture would be coarser than the screen; those machines
        // draw fast enough anyway.
        if (!keep || Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height)
        {
            drawnAt = double.NegativeInfinity;
            draw();
            return;
        }

        var resized = !hasTarget || target.Texture.Width != width || target.Texture.Height != height;
        if (resized)
        {
            Release();
            target = RenderTargets.Load(width, height);
            hasTarget = true;
        }

        if (resized || moved || HasInput(frame) || now - drawnAt >= REFRESH_SECONDS)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            draw();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            drawnAt = now;
        }

        // Render textures are stored upside down.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }

    public void Dispose() => Release();

    private static bool HasInput(InputFrame frame) =>
        frame.Button0.Held || frame.Button0.Released || frame.Button1.Held || frame.Button1.Released
        || frame.WheelDelta != 0f || frame.Touches.Count > 0 || frame.HeldKeys != 0 || frame.PressedKeys != 0
        || frame.TypedText.Length > 0;

    private void Release()
    {
        if (hasTarget)
        {
            Raylib.UnloadRenderTexture(target);
            hasTarget = false;
        }
    }
}
