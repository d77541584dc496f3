using Archipel.Ui.Input;

namespace Archipel.Desktop.Input;

/// <summary>
/// Gives touches their phases. The window layer reports only the fingers down now (id and
/// position), so the phases come from comparing them with the previous frame's.
/// </summary>
public sealed class TouchTracker
{
    private Dictionary<int, ScreenPoint> previous = [];

    /// <summary>This frame's touches, ordered by id, with the fingers lifted since last frame as ended.</summary>
    public IReadOnlyList<TouchPoint> Update(IReadOnlyList<(int Id, ScreenPoint Position)> down)
    {
        var current = new Dictionary<int, ScreenPoint>(down.Count);
        var touches = new List<TouchPoint>(down.Count + previous.Count);
        foreach (var (id, position) in down)
        {
            // A duplicate id in one frame is a glitch of the device; the first report wins.
            if (!current.TryAdd(id, position))
            {
                continue;
            }

            var phase = !previous.TryGetValue(id, out var before) ? TouchPhase.Began
                : before == position ? TouchPhase.Stationary
                : TouchPhase.Moved;
            touches.Add(new TouchPoint(id, position, phase));
        }

        foreach (var (id, position) in previous)
        {
            if (!current.ContainsKey(id))
            {
                touches.Add(new TouchPoint(id, position, TouchPhase.Ended));
            }
        }

        previous = current;
        touches.Sort((a, b) => a.Id.CompareTo(b.Id));
        return touches;
    }
}
