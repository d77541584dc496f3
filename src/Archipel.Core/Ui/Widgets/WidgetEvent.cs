using Archipel.Platform;

namespace Archipel.Ui.Widgets;

/// <summary>
/// A widget's event without arguments. Listeners run in the order added; one that throws is
/// reported and the rest still run, so a faulty handler cannot swallow a click.
/// </summary>
public sealed class WidgetEvent
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>Removes one registration of <paramref name="listener"/>; false when it was not added.</summary>
    public bool RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                ErrorReports.Report(ex, "Widget event listener");
            }
        }
    }
}
