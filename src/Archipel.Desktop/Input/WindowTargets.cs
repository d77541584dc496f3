/*
 * Resolves a script's target in three steps: settle on one object or field, take its middle, then
 * hit-test that middle before handing it out as a window point. TryLocate sends widget paths to
 * TryWidget, field steps to TryField and camps to TryNearestCamp, which itself ends in TryField.
 * Widgets are measured and hit-tested in canvas units while the camera works in screen pixels, so
 * TryWidget converts its result and TryField converts its hit test. No result is kept between
 * calls, so an answer holds only for the layout and camera of that moment. Failure is a false
 * result plus a reason, worded to follow a colon in ScriptedInput's message.
 */
using System.Numerics;
using Archipel.Desktop.Rendering.Ui;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Platform;
using Archipel.Ui.Input;
using Archipel.Ui.Map;
using Archipel.Ui.Widgets;

namespace Archipel.Desktop.Input;

/// <summary>
/// Finds what a script names in the window as the player last saw it: widgets in the interface's
/// tree as laid out for the last frame drawn, fields through the camera over the island shown. A
/// target counts as found only when a press at its middle would reach it, so a widget covered by a
/// dialog or a field under a panel is reported instead of pressed.
/// </summary>
public sealed class WindowTargets(UiLayer layer, InputManager input, MapManager map) : IScriptTargets
{
    // How many near misses a failure lists.
    private const int LISTED = 6;

    public bool TryLocate(ScriptTarget target, out ScreenPoint windowPoint, out string reason)
    {
        windowPoint = default;
        if (!layer.IsShown)
        {
            reason = "the game is not shown yet (the title or loading screen is)";
            return false;
        }

        var canvas = layer.Canvas;
        // This must come before the path test: a camp target has no widget path and a default
        // field, so it would otherwise be taken for field 0 0, the trading post's own.
        if (target.IsNearestCamp)
        {
            return TryNearestCamp(canvas, out windowPoint, out reason);
        }

        return target.WidgetPath is { } path
            ? TryWidget(path, canvas, out windowPoint, out reason)
            : TryField(target.Field, canvas, out windowPoint, out reason);
    }

    /// <summary>
    /// The shown objects whose path ends in the names of <paramref name="path"/>: "Construction",
    /// "CornerMenu/Construction" and "Main/CornerMenu/Construction" all name the same button. A name
    /// may end in "[N]" for the N-th shown sibling of that name, counted from 1.
    /// </summary>
    private static List<SceneObject> Find(SceneObject root, string path)
    {
        var names = path.Split('/');
        var found = new List<SceneObject>();
        Walk(root, obj =>
        {
            if (Matches(obj, names, root))
            {
                found.Add(obj);
            }
        });
        return found;
    }

    private bool TryWidget(string path, Canvas canvas, out ScreenPoint windowPoint, out string reason)
    {
        windowPoint = default;
        var root = canvas.SceneObject;
        var found = Find(root, path);
        // Exactly one match is accepted, since picking the first of several would make the press
        // depend on tree order. The reason lists the matching paths, so the script can be given a
        // longer one.
        if (found.Count != 1)
        {
            reason = found.Count == 0 ? NotShown(root, path) : $"it names {found.Count} shown widgets ({List(found, root)}); give more of its path";
            return false;
        }

        var widget = found[0];
        var middle = RectTransform.RectOf(widget).Center;
        var hit = layer.Pointer.HitTest(middle);
        // The topmost hit may be a part of the widget, such as a label on a button, so descendants
        // count. A hit on its parent or on a neighbour does not.
        if (hit is null || !IsWithin(hit.SceneObject, widget))
        {
            reason = hit is null ? "nothing at its middle takes the pointer" : $"'{PathOf(hit.SceneObject, root)}' lies over its middle";
            return false;
        }

        var screen = canvas.CanvasToScreen(middle);
        windowPoint = new ScreenPoint(screen.X, screen.Y);
        reason = "";
        return true;
    }

    /// <summary>
    /// Success means the list was told to scroll, not that the widget can now be pressed: there is
    /// no hit test here. ScriptedInput plays two frames afterwards, and a later command aimed at
    /// the widget goes through TryLocate as usual.
    /// </summary>
    public bool TryScrollIntoView(ScriptTarget target, out string reason)
    {
        if (!layer.IsShown || target.WidgetPath is not { } path)
        {
            reason = layer.IsShown ? "only a widget can be scrolled to" : "the game is not shown yet (the title or loading screen is)";
            return false;
        }

        var root = layer.Canvas.SceneObject;
        var found = Find(root, path);
        if (found.Count != 1)
        {
            reason = found.Count == 0 ? NotShown(root, path) : $"it names {found.Count} shown widgets ({List(found, root)}); give more of its path";
            return false;
        }

        // The search starts at the parent and stops at the nearest scrolling ancestor, so a target
        // that is itself a scrolling list moves the list around it, not its own content.
        var list = found[0].Parent;
        while (list is not null && list.GetComponent<ScrollRect>() is null)
        {
            list = list.Parent;
        }

        if (list?.GetComponent<ScrollRect>() is not { } scroll)
        {
            reason = "it is not in a list that scrolls";
            return false;
        }

        // Bring the widget's middle to the middle of the view, as far as the list goes.
        var middle = RectTransform.RectOf(found[0]).Center;
        var view = scroll.Rect.Center;
        // An axis the list does not scroll gets 0. In a vertical list, a widget middle at y 300
        // with the view's middle at y 500 passes (0, -200).
        scroll.ScrollBy(new Vector2(scroll.Horizontal ? middle.X - view.X : 0f, scroll.Vertical ? middle.Y - view.Y : 0f));
        reason = "";
        return true;
    }

    private bool TryField(GridCoordinate steps, Canvas canvas, out ScreenPoint windowPoint, out string reason)
    {
        windowPoint = default;
        if (map.ShownIsland is not { } island)
        {
            reason = "no island is shown";
            return false;
        }

        // Steps are relative to the island's start: with a start of (12, 8), steps 2 -1 name field
        // (14, 7). The failure below prints that absolute coordinate, not the steps the script
        // wrote.
        var coordinate = new GridCoordinate(island.StartCoordinate.x + steps.x, island.StartCoordinate.y + steps.y);
        if (!island.Grid.ContainsKey(coordinate))
        {
            reason = $"the island has no field {coordinate.x} {coordinate.y} there";
            return false;
        }

        var camera = input.Camera;
        var screen = camera.WorldToScreen(map.CoordinateToWorld(coordinate));
        // The far edges are exclusive: in a view 540 wide, x 539.5 passes and 540 does not.
        if (screen.x < 0f || screen.y < 0f || screen.x >= camera.ScreenWidth || screen.y >= camera.ScreenHeight)
        {
            reason = "its middle is outside the view";
            return false;
        }

        // The reverse of the widget case: whatever widget is hit here would take the press before
        // the field could, so a hit is a failure.
        if (layer.Pointer.HitTest(canvas.ScreenToCanvas(new Vector2(screen.x, screen.y))) is { } over)
        {
            reason = $"the widget '{PathOf(over.SceneObject, canvas.SceneObject)}' lies over its middle";
            return false;
        }

        windowPoint = screen;
        reason = "";
        return true;
    }

    private bool TryNearestCamp(Canvas canvas, out ScreenPoint windowPoint, out string reason)
    {
        windowPoint = default;
        if (map.ShownIsland is not { } island)
        {
            reason = "no island is shown";
            return false;
        }

        // The camp whose field lies nearest the middle of the view, among those the view shows.
        var camera = input.Camera;
        var middle = new Vector2(camera.ScreenWidth / 2f, camera.ScreenHeight / 2f);
        var start = island.StartCoordinate;
        // Only revealed fields with a camp whose middle is in view compete. Ties on distance go to
        // the lower y, then the lower x, so the choice does not hang on the grid's enumeration
        // order and a replay picks the same camp.
        var camps = island.Grid
            .Where(pair => pair.Value.IsRevealed && pair.Value.Object is { } entity && entity.HasComponent<EnemyCamp>())
            .Select(pair => (At: pair.Key, Screen: camera.WorldToScreen(map.CoordinateToWorld(pair.Key))))
            .Where(camp => camp.Screen.x >= 0f && camp.Screen.y >= 0f && camp.Screen.x < camera.ScreenWidth && camp.Screen.y < camera.ScreenHeight)
            .OrderBy(camp => Vector2.DistanceSquared(new Vector2(camp.Screen.x, camp.Screen.y), middle))
            .ThenBy(camp => camp.At.y)
            .ThenBy(camp => camp.At.x)
            .Select(camp => camp.At)
            .ToList();
        if (camps.Count == 0)
        {
            reason = "the view shows no enemy camp";
            return false;
        }

        // TryField adds the start again, so it is subtracted here: a camp at (15, 9) with a start
        // of (12, 8) becomes steps (3, 1). Only the nearest camp is tried; if a widget covers it,
        // the call fails and does not move on to the next.
        return TryField(new GridCoordinate(camps[0].x - start.x, camps[0].y - start.y), canvas, out windowPoint, out reason);
    }

    /// <summary>
    /// Compares from the last name upwards, one parent per name with no gaps:
    /// "CornerMenu/Construction" needs an object named Construction directly under CornerMenu. The
    /// root never matches, which agrees with PathOf leaving it out.
    /// </summary>
    private static bool Matches(SceneObject obj, string[] names, SceneObject root)
    {
        var at = obj;
        for (var i = names.Length - 1; i >= 0; i--)
        {
            if (at is null || ReferenceEquals(at, root) || !NameMatches(at, names[i]))
            {
                return false;
            }

            at = at.Parent;
        }

        return true;
    }

    private static bool NameMatches(SceneObject obj, string name)
    {
        // For "Slot[2]" the bracket is at 4, so the bare name is "Slot" and the number is the
        // single character from 5. A name in this form is always read as an index, never compared
        // whole.
        var open = name.EndsWith(']') ? name.LastIndexOf('[') : -1;
        if (open < 0)
        {
            return obj.Name == name;
        }

        var bare = name[..open];
        if (obj.Name != bare || obj.Parent is null || !int.TryParse(name.AsSpan(open + 1, name.Length - open - 2), out var nth))
        {
            return false;
        }

        // Hidden siblings are not counted, so the same "[2]" can name another object once one
        // before it is hidden.
        var shown = obj.Parent.Children.Where(c => c.ActiveInHierarchy && c.Name == bare).ToList();
        return nth >= 1 && nth <= shown.Count && ReferenceEquals(shown[nth - 1], obj);
    }

    /// <summary>
    /// An inactive object ends the walk for its whole subtree. Parents are visited before children,
    /// so matches come out in tree order.
    /// </summary>
    private static void Walk(SceneObject obj, Action<SceneObject> visit)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        visit(obj);
        foreach (var child in obj.Children)
        {
            Walk(child, visit);
        }
    }

    private static bool IsWithin(SceneObject obj, SceneObject ancestor)
    {
        for (var at = obj; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    // The path below the interface's root, as a script writes it.
    private static string PathOf(SceneObject obj, SceneObject root)
    {
        // Names are gathered from the object upwards, then reversed. No "[N]" is added, so
        // siblings sharing a name produce identical paths.
        var names = new List<string>();
        for (var at = obj; at is not null && !ReferenceEquals(at, root); at = at.Parent)
        {
            names.Add(at.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }

    private static string List(IEnumerable<SceneObject> objects, SceneObject root)
    {
        var all = objects.Select(o => PathOf(o, root)).ToList();
        var listed = string.Join(", ", all.Take(LISTED));
        return all.Count > LISTED ? listed + ", ..." : listed;
    }

    // No such widget is shown: name the shown ones that end in the same last name, if any.
    private static string NotShown(SceneObject root, string path)
    {
        var last = path.Split('/')[^1];
        // The index is dropped and case ignored, so a miss on "slot[9]" can still suggest "Slot",
        // although Matches itself is case-sensitive.
        var bare = last.EndsWith(']') && last.LastIndexOf('[') is var open and > 0 ? last[..open] : last;
        var near = new List<SceneObject>();
        Walk(root, obj =>
        {
            if (string.Equals(obj.Name, bare, StringComparison.OrdinalIgnoreCase) && !ReferenceEquals(obj, root))
            {
                near.Add(obj);
            }
        });
        return near.Count == 0 ? "no widget of that name is shown" : $"no shown widget has that path; shown are {List(near, root)}";
    }
}
