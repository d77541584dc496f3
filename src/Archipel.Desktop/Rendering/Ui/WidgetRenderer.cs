/*
 * Turns a laid-out canvas into raylib draw calls, once per call of Draw. Draw stores the canvas
 * scale, the pixel density and the time in fields that the helpers read, then walks the scene tree
 * depth first, so parents lie under their children and later siblings cover earlier ones. Open
 * drop-down lists and the tooltip follow after the walk, outside any scroll view's clip. Layout
 * rectangles pass through Screen to become pixels, and text positions are also snapped to device
 * pixels. Scroll views, text fields and shadow rims narrow the drawing area through a shared stack
 * of clips, on which each push needs its pop.
 */
using System.Numerics;
using Archipel.Content;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Ui;
using Archipel.Ui.Layout;
using Archipel.Ui.Widgets;
using Raylib_cs;
using Image = Archipel.Ui.Widgets.Image;

namespace Archipel.Desktop.Rendering.Ui;

/// <summary>
/// Draws any widget tree of a canvas: panels (rounded, shadowed, outlined), sprites, labels,
/// buttons with hover and pressed states, sliders, text fields with their caret, drop-down lists
/// and scroll views, then the open drop-down list and the tooltip on top. Text is rasterised at
/// the size it is drawn, so it stays crisp at every window size.
/// </summary>
public sealed class WidgetRenderer(FontCache regular, FontCache bold, RaylibTextMeasurer measurer, IconCatalog? icons) : IDisposable
{
    // Canvas units around a widget its shadow may reach.
    private const float SHADOW_MARGIN = 24f;

    private readonly IconTextures textures = new();
    /// <summary>
    /// Used as a stack of screen rectangles in pixels. An entry is already cut to the one beneath
    /// it, so the last entry alone describes what may be drawn now.
    /// </summary>
    private readonly List<Rectangle> clips = [];
    /// <summary>
    /// Pixels per canvas unit, taken from the canvas at the start of Draw. Screen multiplies by it,
    /// so it must be set before anything is drawn.
    /// </summary>
    private float scale = 1f;
    private float dpi = 1f;
    /// <summary>
    /// Time of the current draw in seconds; it drives the blinking caret.
    /// </summary>
    private double seconds;

    /// <summary>Draws the canvas as the pointer last saw it; the canvas must have been laid out this frame.</summary>
    public void Draw(Canvas canvas, WidgetPointer pointer, float dpiScale, double realSeconds)
    {
        scale = canvas.ScaleFactor;
        dpi = dpiScale;
        seconds = realSeconds;
        // An empty stack means no clip: IsClippedAway rejects nothing until a scroll view has
        // pushed its rectangle.
        clips.Clear();
        DrawObject(canvas.SceneObject, pointer);
        // The lists are drawn in a second pass because they hang over widgets that come later in
        // the tree, and a scroll view around the box would cut them off.
        foreach (var dropdown in canvas.SceneObject.GetComponentsInChildren<Dropdown>())
        {
            if (dropdown.IsExpanded)
            {
                DrawOptions(dropdown, pointer);
            }
        }

        if (pointer.ShownTooltip is { } tip)
        {
            DrawTooltip(tip.Tooltip, tip.Text, canvas);
        }
    }

    /// <summary>
    /// Only the icon textures are created here and released here; the font caches are handed in and
    /// are left alone.
    /// </summary>
    public void Dispose()
    {
        textures.Dispose();
    }

    /// <summary>
    /// Channels run from 0 to 1 and are clamped before the cast, since a byte would wrap: 1.2 gives
    /// 306 and becomes 255, not 50.
    /// </summary>
    private static Color ToColor(Colour c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    /// <summary>
    /// Moves each colour channel from a towards b by the share t and keeps a's alpha, so tinting
    /// never changes how transparent a widget is. With t = 0.35 a channel of 100 mixed with white
    /// becomes 154. Keep t within 0..1, as the result is not clamped.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + ((b.R - a.R) * t)),
        (byte)(a.G + ((b.G - a.G) * t)),
        (byte)(a.B + ((b.B - a.B) * t)),
        a.A);

    /// <summary>
    /// Scales the alpha the colour already has instead of replacing it, and drops the fraction: 255
    /// at 0.07 gives 17.
    /// </summary>
    private static Color Fade(Color c, float alpha) => c with { A = (byte)Math.Clamp((int)(c.A * alpha), 0, 255) };

    private Rectangle Screen(UiRect r) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

    // Whole device pixels, so glyphs are not smeared over two.
    private float Snap(float v) => MathF.Round(v * dpi) / dpi;

    /// <summary>
    /// Draws one object's components in their stored order, then its children over them. Returning
    /// early leaves out the whole subtree, so a child placed far outside a clipped-away parent is
    /// not drawn either.
    /// </summary>
    private void DrawObject(SceneObject obj, WidgetPointer pointer)
    {
        if (!obj.ActiveInHierarchy || IsClippedAway(obj))
        {
            return;
        }

        // Looked up on this object alone, so hover and pressed tints reach an image beside the
        // Selectable but not images on child objects.
        var selectable = obj.GetComponent<Selectable>();
        foreach (var component in obj.Components)
        {
            switch (component)
            {
                case Image image:
                    DrawImage(image, selectable, pointer);
                    break;
                // A text field's label only lends its font size and colour to DrawField, which
                // draws the typed text itself; drawing the label here as well would show text
                // twice.
                case TextLabel label when selectable is not InputField:
                    // Empty text passes null, which DrawLabel treats as nothing to draw, and Lines
                    // is not asked for.
                    DrawLabel(label, label.Text.Length == 0 ? null : label.Lines, ToColor(label.DrawColor), Bold(obj));
                    break;
                case Slider slider:
                    DrawSlider(slider, pointer);
                    break;
                case InputField field:
                    DrawField(field);
                    break;
                case Dropdown dropdown:
                    DrawDropdown(dropdown);
                    break;
                case LineChart chart:
                    LineChartDrawer.Draw(chart, regular, scale, dpi);
                    break;
            }
        }

        // The clip goes on after the object's own components, so the view's background keeps its
        // shadow and outline, and comes off before the scroll bar, which lies over the content and
        // is bound only by outer clips.
        var scroll = obj.GetComponent<ScrollRect>();
        if (scroll is not null)
        {
            PushClip(Screen(scroll.Rect));
        }

        foreach (var child in obj.Children)
        {
            DrawObject(child, pointer);
        }

        if (scroll is not null)
        {
            PopClip();
            DrawScrollBar(scroll);
        }
    }

    // Rows scrolled out of a view would cost their draw calls for pixels the clip throws away; a
    // long list is most of what a dialog draws. The margin keeps the shadows of rows at the edge.
    private bool IsClippedAway(SceneObject obj)
    {
        if (clips.Count == 0)
        {
            return false;
        }

        var rect = Screen(RectTransform.RectOf(obj));
        // A rectangle without area says nothing about where the children lie, so such an object is
        // kept and its children are tested one by one.
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return false;
        }

        var clip = clips[^1];
        var margin = SHADOW_MARGIN * scale;
        // Touching edges count as outside. With a clip ending at x = 500 and a margin of 24, a
        // widget starting at 524 is skipped and one at 523 is drawn.
        return rect.X - margin >= clip.X + clip.Width || rect.X + rect.Width + margin <= clip.X
            || rect.Y - margin >= clip.Y + clip.Height || rect.Y + rect.Height + margin <= clip.Y;
    }

    private static bool Bold(SceneObject obj) => obj.GetComponent<TextStyle>()?.Bold ?? false;

    /// <summary>
    /// Settles the tint first, then takes one of three ways: a sprite, a plain rectangle, or a
    /// panel built up from shadow, face and outline in that order.
    /// </summary>
    private void DrawImage(Image image, Selectable? selectable, WidgetPointer pointer)
    {
        var color = ToColor(image.DrawColor);
        if (selectable is not null)
        {
            // The first matching state wins: a disabled widget shows no hover or press, and a
            // pressed one is darkened even while it is also hovered.
            if (!selectable.IsInteractable)
            {
                color = Fade(Mix(color, new Color(160, 150, 140, 255), 0.6f), 0.7f);
            }
            else if (ReferenceEquals(pointer.Pressed, selectable))
            {
                color = Mix(color, Color.Black, 0.14f);
            }
            else if (ReferenceEquals(pointer.Hovered, selectable))
            {
                color = Mix(color, Color.White, 0.35f);
            }
        }

        // A fully transparent image ends here, so its shadow and outline are not drawn either.
        if (color.A == 0)
        {
            return;
        }

        var rect = Screen(image.Rect);
        // A sprite leaves before the panel code: PanelStyle has no effect on it, a sprite that
        // cannot be loaded leaves no rectangle in its place, and DrawSprite handles the fill
        // itself.
        if (!string.IsNullOrEmpty(image.Sprite))
        {
            DrawSprite(image, rect, color);
            return;
        }

        // Vertical fills rise from the bottom, so the top edge moves down as well: a bar 100 high
        // at 0.25 starts 75 lower and is 25 high. The shadow, corners and outline below then
        // follow the filled part only.
        if (image.Type == ImageType.Filled)
        {
            rect = image.FillMethod == FillMethod.Vertical
                ? rect with { Y = rect.Y + (rect.Height * (1f - image.FillAmount)), Height = rect.Height * image.FillAmount }
                : rect with { Width = rect.Width * image.FillAmount };
        }

        var style = image.SceneObject.GetComponent<PanelStyle>();
        if (style is null)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }

        // Half the shorter side is the largest radius that fits; beyond it a panel is already a
        // pill.
        var radius = MathF.Min(style.CornerRadius * scale, MathF.Min(rect.Width, rect.Height) / 2f);
        if (style.Shadow > 0f)
        {
            DrawShadow(rect, radius, style.Shadow * scale, color.A);
        }

        DrawRounded(rect, radius, color);
        if (style.OutlineWidth > 0f)
        {
            // The outline has a colour of its own in the style, so the alpha of the surrounding
            // groups is multiplied in here to let it fade with them.
            var outline = ToColor(style.OutlineColor with { a = style.OutlineColor.a * AlphaGroup.EffectiveAlpha(image.SceneObject) });
            if (selectable is not null && ReferenceEquals(pointer.Hovered, selectable) && selectable.IsInteractable)
            {
                outline = UiColours.Accent;
            }

            var roundness = RoundnessOf(rect, radius);
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 12, MathF.Max(1f, style.OutlineWidth * scale), outline);
        }
    }

    /// <summary>
    /// A translucent panel lets its shadow shine through, so it gets the full layers; an opaque one
    /// gets only the strips where the shadow can be seen.
    /// </summary>
    private void DrawShadow(Rectangle rect, float radius, float spread, byte alpha)
    {
        if (alpha < 255)
        {
            ShadowLayers(rect, radius, spread, alpha);
            return;
        }

        // Under an opaque panel only the rim of the shadow shows, so only the rim is filled: beside
        // and below the panel, through clips that never overlap. A full-screen dialog would
        // otherwise blend four screens of shadow that nobody sees.
        var inset = MathF.Max(radius, 1f);
        var top = rect.Y;
        // The side strips end where the bottom strip begins. For a panel 100 x 50 at the origin
        // with radius 8 and spread 10, the sides cover y 0..42 and the bottom strip y 42..70. The
        // inset reaches under the panel to fill the gaps its rounded corners leave. No strip lies
        // above, because the layers only shift downward.
        var bottom = rect.Y + rect.Height - inset;
        var right = rect.X + rect.Width;
        foreach (var rim in (ReadOnlySpan<Rectangle>)[
            new Rectangle(rect.X - spread, top, spread + inset, bottom - top),
            new Rectangle(right - inset, top, spread + inset, bottom - top),
            new Rectangle(rect.X - spread, bottom, rect.Width + (2f * spread), inset + (2f * spread)),
        ])
        {
            if (rim.Width <= 0f || rim.Height <= 0f)
            {
                continue;
            }

            // PushClip cuts the strip to the enclosing clip, so the shadow of a row in a scroll
            // view stays inside that view.
            PushClip(rim);
            ShadowLayers(rect, radius, spread, alpha);
            PopClip();
        }
    }

    // Layers spreading downward fade out into a soft shadow.
    private static void ShadowLayers(Rectangle rect, float radius, float spread, byte alpha)
    {
        // Four layers from the widest to the narrowest, at a full, three quarters, half and a
        // quarter of the spread. Each is faint, and the shadow darkens towards the panel where
        // more of them overlap.
        for (var i = 4; i >= 1; i--)
        {
            var grow = spread * i / 4f;
            // The widest layer reaches half the spread to each side and 1.1 times the spread
            // below. That reach has to stay within SHADOW_MARGIN, or IsClippedAway would drop a
            // row whose shadow still shows in the view.
            var layer = new Rectangle(rect.X - (grow * 0.5f), rect.Y + (grow * 0.6f), rect.Width + grow, rect.Height + (grow * 0.5f));
            DrawRounded(layer, radius + (grow * 0.5f), Fade(UiColours.Shadow, 0.07f * (alpha / 255f)));
        }
    }

    /// <summary>
    /// Raylib wants roundness as a share of half the shorter side, not a radius: radius 10 on a 100
    /// x 40 box gives 20 / 40 = 0.5. A box without extent gives 0 instead of a division by zero.
    /// </summary>
    private static float RoundnessOf(Rectangle rect, float radius)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    private static void DrawRounded(Rectangle rect, float radius, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        // At half a pixel or less the rounding would not be visible, so a plain rectangle does.
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }

        Raylib.DrawRectangleRounded(rect, RoundnessOf(rect, radius), 12, color);
    }

    private void DrawSprite(Image image, Rectangle rect, Color color)
    {
        // Without a catalogue, a file path or a texture the sprite is left out silently and the
        // rest of the tree still draws.
        if (icons?.FilePath(image.Sprite) is not { } path || Texture(path) is not { } texture)
        {
            return;
        }

        // The image places itself from the texture's width-to-height ratio; the lower bound of 1
        // keeps a texture without height from dividing by zero.
        var drawn = Screen(image.DrawRect(texture.Width / (float)Math.Max(1, texture.Height)));
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        // Source and target are cut by the same share, so a partial fill uncovers the picture
        // instead of squashing it. At 0.25 a texture 64 high gives its rows 48..64 to the lowest
        // quarter of the target.
        if (image.Type == ImageType.Filled)
        {
            var fill = image.FillAmount;
            if (image.FillMethod == FillMethod.Vertical)
            {
                source = source with { Y = texture.Height * (1f - fill), Height = texture.Height * fill };
                drawn = drawn with { Y = drawn.Y + (drawn.Height * (1f - fill)), Height = drawn.Height * fill };
            }
            else
            {
                source = source with { Width = texture.Width * fill };
                drawn = drawn with { Width = drawn.Width * fill };
            }
        }

        Raylib.DrawTexturePro(texture, source, drawn, Vector2.Zero, 0f, color);
    }

    private void DrawLabel(TextLabel label, IReadOnlyList<string>? lines, Color color, bool isBold)
    {
        if (lines is null || color.A == 0)
        {
            return;
        }

        var rect = Screen(label.Rect);
        var size = label.ResolvedFontSize * scale;
        if (size < 1f)
        {
            return;
        }

        var font = (isBold ? bold : regular).Get(size, dpi);
        var lineHeight = measurer.LineHeight(label.ResolvedFontSize) * scale;
        var total = lineHeight * lines.Count;
        // The alignment shares out the height the lines leave free, and the last term centres the
        // glyphs in their line. Two lines of size 20 take 48 pixels at a spacing of 1.2; in a box
        // of 100 with a fraction of 0.5 the text starts at 26 + 2 = 28.
        var y = rect.Y + ((rect.Height - total) * label.Alignment.VerticalFraction()) + ((lineHeight - size) / 2f);
        foreach (var line in lines)
        {
            // Measured with the very font that draws the line, so centred and right-aligned text
            // sits true at this size.
            var width = Raylib.MeasureTextEx(font, line, size, 0f).X;
            var x = rect.X + ((rect.Width - width) * label.Alignment.HorizontalFraction());
            Raylib.DrawTextEx(font, line, new Vector2(Snap(x), Snap(y)), size, 0f, color);
            y += lineHeight;
        }
    }

    private void DrawSlider(Slider slider, WidgetPointer pointer)
    {
        var rect = Screen(slider.Rect);
        var alpha = AlphaGroup.EffectiveAlpha(slider.SceneObject) * (slider.IsInteractable ? 1f : 0.5f);
        // Track and knob follow the widget's height but keep a smallest size in pixels: a slider
        // 50 high has a track of 14 and a knob radius of 21.
        var track = MathF.Max(4f, rect.Height * 0.28f);
        var bar = new Rectangle(rect.X, rect.Y + ((rect.Height - track) / 2f), rect.Width, track);
        DrawRounded(bar, track / 2f, Fade(UiColours.ParchmentDark, alpha));
        var t = Math.Clamp(slider.NormalizedValue, 0f, 1f);
        // At zero the filled part has no width and DrawRounded skips it; while it is narrower than
        // the track is high, RoundnessOf caps its rounding.
        DrawRounded(bar with { Width = bar.Width * t }, track / 2f, Fade(UiColours.Accent, alpha));
        var knob = MathF.Max(8f, rect.Height * 0.42f);
        // The centre travels the full width, so at either end the knob stands out past the
        // rectangle by its radius.
        var centre = new Vector2(rect.X + (rect.Width * t), rect.Y + (rect.Height / 2f));
        var active = ReferenceEquals(pointer.Hovered, slider);
        Raylib.DrawCircleV(centre + new Vector2(0f, knob * 0.12f), knob, Fade(UiColours.Shadow, 0.25f * alpha));
        Raylib.DrawCircleV(centre, knob, Fade(active ? UiColours.AccentLight : UiColours.Parchment, alpha));
        Raylib.DrawRing(centre, knob - MathF.Max(2f, knob * 0.16f), knob, 0f, 360f, 32, Fade(UiColours.Accent, alpha));
    }

    private void DrawField(InputField field)
    {
        var label = field.GetComponent<TextLabel>();
        var rect = Screen(field.Rect);
        var padding = rect.Height * 0.25f;
        var logical = label?.FontSize ?? (field.Rect.Height * 0.45f);
        var size = logical * scale;
        if (size < 1f)
        {
            return;
        }

        var font = (Bold(field.SceneObject) ? bold : regular).Get(size, dpi);
        var color = label is null ? UiColours.Ink : ToColor(label.DrawColor);
        var width = Raylib.MeasureTextEx(font, field.Text, size, 0f).X;
        // Text wider than this room is shifted left by the excess. In a field 300 x 60 the padding
        // is 15 and the room 270; text 320 wide moves 50 left and ends at 285, the inner right
        // edge.
        var room = rect.Width - (2f * padding);

        // A long text scrolls so the end being typed stays in view.
        var x = rect.X + padding - MathF.Max(0f, width - room);
        var y = rect.Y + ((rect.Height - size) / 2f);
        // The clip lies only half a padding inside the field, which leaves space for the caret
        // just past the end of the text.
        PushClip(new Rectangle(rect.X + padding * 0.5f, rect.Y, rect.Width - padding, rect.Height));
        Raylib.DrawTextEx(font, field.Text, new Vector2(Snap(x), Snap(y)), size, 0f, color);
        // The caret blinks once a second and is visible for the first 0.6 seconds of it.
        if (field.IsFocused && (seconds * 2.0 % 2.0) < 1.2)
        {
            var caret = x + width + 2f;
            Raylib.DrawRectangleRec(new Rectangle(Snap(caret), y, MathF.Max(2f, size * 0.08f), size), UiColours.Accent);
        }

        PopClip();
        // The focus ring runs along the field's edge, which the text clip would cut, so it waits
        // until that clip is gone.
        if (field.IsFocused)
        {
            Raylib.DrawRectangleRoundedLinesEx(rect, RoundnessOf(rect, 16f * scale), 12, MathF.Max(2f, 4f * scale), UiColours.Accent);
        }
    }

    private void DrawDropdown(Dropdown dropdown)
    {
        var rect = Screen(dropdown.Rect);
        var label = dropdown.GetComponent<TextLabel>();
        // The label on a drop-down only sets the font size here; without one the size follows the
        // height of the box.
        var size = (label?.FontSize ?? (dropdown.Rect.Height * 0.42f)) * scale;
        var padding = rect.Height * 0.3f;
        // With nothing selected the box shows the chevron alone.
        if (dropdown.Selected is { } option && size >= 1f)
        {
            var font = regular.Get(size, dpi);
            Raylib.DrawTextEx(font, option.Text, new Vector2(Snap(rect.X + padding), Snap(rect.Y + ((rect.Height - size) / 2f))), size, 0f, UiColours.Ink);
        }

        // A small chevron says the box opens.
        var cx = rect.X + rect.Width - padding - (size * 0.3f);
        var cy = rect.Y + (rect.Height / 2f);
        var half = size * 0.3f;
        // Screen y grows downward, so 1 points the chevron down for a closed list and -1 turns it
        // up for an open one.
        var flip = dropdown.IsExpanded ? -1f : 1f;
        Raylib.DrawTriangle(
            new Vector2(cx - half, cy - (half * 0.5f * flip)),
            new Vector2(cx, cy + (half * 0.5f * flip)),
            new Vector2(cx + half, cy - (half * 0.5f * flip)),
            UiColours.Ink);
        // Flipping the chevron reverses its winding, so the same points are given in the opposite
        // order too; one of the two triangles survives face culling in either state.
        Raylib.DrawTriangle(
            new Vector2(cx + half, cy - (half * 0.5f * flip)),
            new Vector2(cx, cy + (half * 0.5f * flip)),
            new Vector2(cx - half, cy - (half * 0.5f * flip)),
            UiColours.Ink);
    }

    private void DrawOptions(Dropdown dropdown, WidgetPointer pointer)
    {
        if (dropdown.Options.Count == 0)
        {
            return;
        }

        // The rows take their place from WidgetPointer, so there is no second copy of that
        // geometry here. The backdrop multiplies the first row's height by the count, which relies
        // on rows of equal height stacked without gaps.
        var first = Screen(WidgetPointer.OptionRect(dropdown, 0));
        var all = first with { Height = first.Height * dropdown.Options.Count };
        var radius = 16f * scale;
        DrawRounded(all with { Y = all.Y + (8f * scale) }, radius, Fade(UiColours.Shadow, 0.25f));
        DrawRounded(all, radius, UiColours.Parchment);
        Raylib.DrawRectangleRoundedLinesEx(all, RoundnessOf(all, radius), 12, MathF.Max(1f, 3f * scale), UiColours.Border);
        var size = (dropdown.GetComponent<TextLabel>()?.FontSize ?? (dropdown.Rect.Height * 0.42f)) * scale;
        for (var i = 0; i < dropdown.Options.Count; i++)
        {
            var row = Screen(WidgetPointer.OptionRect(dropdown, i));
            // The pointer's position is in canvas units, so the hover test needs the row before
            // scaling.
            var rowCanvas = WidgetPointer.OptionRect(dropdown, i);
            if (rowCanvas.Contains(pointer.PointerCanvasPosition))
            {
                DrawRounded(row, radius * 0.6f, UiColours.AccentLight);
            }

            var font = (i == dropdown.Value ? bold : regular).Get(size, dpi);
            var padding = row.Height * 0.3f;
            Raylib.DrawTextEx(font, dropdown.Options[i].Text, new Vector2(Snap(row.X + padding), Snap(row.Y + ((row.Height - size) / 2f))), size, 0f, UiColours.Ink);
        }
    }

    private void DrawScrollBar(ScrollRect scroll)
    {
        var max = scroll.MaxOffset;
        // The bar appears only when there is something to scroll to; this also keeps the division
        // by max.Y below from meeting zero.
        if (!scroll.Vertical || max.Y <= 0f)
        {
            return;
        }

        var view = Screen(scroll.Rect);
        var content = view.Height + (max.Y * scale);
        // The bar takes the same share of the view as the view takes of the content. With a view
        // of 400 and 1200 more to scroll it is 400 * 400 / 1600 = 100 long; the minimum keeps it
        // visible in very long lists.
        var length = MathF.Max(view.Height * view.Height / content, 24f * scale);
        // The offset is spread over the travel left beside the bar, so the bar meets the bottom
        // exactly at the largest offset, even at its minimum length. In the example above, an
        // offset of 600 puts it 150 down.
        var top = view.Y + ((view.Height - length) * (scroll.Offset.Y / max.Y));
        var width = MathF.Max(3f, 8f * scale);
        DrawRounded(new Rectangle(view.X + view.Width - (width * 1.6f), top, width, length), width / 2f, Fade(UiColours.Ink, 0.35f));
    }

    private void DrawTooltip(Tooltip tooltip, string text, Canvas canvas)
    {
        if (text.Length == 0)
        {
            return;
        }

        var size = 34f * scale;
        var font = bold.Get(size, dpi);
        var measure = Raylib.MeasureTextEx(font, text, size, 0f);
        var padX = size * 0.6f;
        var padY = size * 0.35f;
        var box = new Rectangle(0f, 0f, measure.X + (2f * padX), size + (2f * padY));
        // A tooltip owner without a RectTransform counts as an empty rectangle at the origin.
        var anchor = Screen(tooltip.SceneObject.GetComponent<RectTransform>()?.Rect ?? default);
        var screenWidth = canvas.ScreenSize.X;

        // Beside the widget, on the side with room, and never off the screen.
        var x = anchor.X + anchor.Width + (12f * scale);
        // On a screen 400 wide at scale 1, a box of 120 beside a widget spanning 250..350 would
        // end at 482, past 392, so it moves to the left side at 118.
        if (x + box.Width > screenWidth - (8f * scale))
        {
            x = anchor.X - box.Width - (12f * scale);
        }

        // Math.Clamp throws when its upper bound is below the lower one, which a box wider than
        // the screen would cause. The inner maximum prevents that and lets such a box start at the
        // left margin.
        x = Math.Clamp(x, 8f * scale, MathF.Max(8f * scale, screenWidth - box.Width - (8f * scale)));
        var y = anchor.Y + ((anchor.Height - box.Height) / 2f);
        box = box with { X = x, Y = Math.Clamp(y, 0f, MathF.Max(0f, canvas.ScreenSize.Y - box.Height)) };
        DrawRounded(box, box.Height / 2f, UiColours.TooltipBack);
        Raylib.DrawTextEx(font, text, new Vector2(Snap(box.X + padX), Snap(box.Y + padY)), size, 0f, UiColours.TooltipText);
    }

    /// <summary>
    /// Narrows drawing to the part of the rectangle inside the current clip: 80..150 within 0..100
    /// leaves 80..100. Rectangles that do not meet give a size of zero, not a negative one. Each
    /// call must be matched by PopClip.
    /// </summary>
    private void PushClip(Rectangle rect)
    {
        if (clips.Count > 0)
        {
            var outer = clips[^1];
            var x = MathF.Max(outer.X, rect.X);
            var y = MathF.Max(outer.Y, rect.Y);
            var right = MathF.Min(outer.X + outer.Width, rect.X + rect.Width);
            var bottom = MathF.Min(outer.Y + outer.Height, rect.Y + rect.Height);
            rect = new Rectangle(x, y, MathF.Max(0f, right - x), MathF.Max(0f, bottom - y));
        }

        clips.Add(rect);
        Scissor(rect);
    }

    /// <summary>
    /// Drops the innermost clip and makes the one around it active again. Calling it on an empty
    /// stack throws.
    /// </summary>
    private void PopClip()
    {
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count > 0)
        {
            Scissor(clips[^1]);
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// Raylib holds a single scissor area and does not nest them, so each call replaces the last
    /// one and the rectangle must already be cut to its surroundings. Whole pixels are needed: the
    /// position rounds down and the size up.
    /// </summary>
    private static void Scissor(Rectangle rect)
    {
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
    }

    private Texture2D? Texture(string path) => textures.Get(path);
}
