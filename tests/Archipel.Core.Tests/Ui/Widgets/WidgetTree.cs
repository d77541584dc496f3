using System.Numerics;
using Archipel.Platform;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Ui.Widgets;

/// <summary>Small builders for widget trees under a reference-sized canvas.</summary>
internal static class WidgetTree
{
    public static Canvas NewCanvas(float screenWidth = 1080f, float screenHeight = 1920f)
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SetScreenSize(screenWidth, screenHeight);
        return canvas;
    }

    /// <summary>A child pinned at the parent's top left with the given size and offset.</summary>
    public static SceneObject Box(SceneObject parent, string name, float width, float height, float x = 0f, float y = 0f)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.Pivot = Vector2.Zero;
        rect.Pin(Vector2.Zero, new Vector2(width, height), new Vector2(x, y));
        return obj;
    }

    public static UiRect RectOf(SceneObject obj) => obj.GetComponent<RectTransform>()!.Rect;
}
