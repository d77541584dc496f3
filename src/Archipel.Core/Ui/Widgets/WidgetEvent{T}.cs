using Archipel.Platform;

namespace Archipel.Ui.Widgets;

/// <summary>
/// A widget's event with one argument (the new value or text). Listeners run in the order added;
/// one that throws is reported and the rest still run.
/// </summary>
public sealed class WidgetEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    /// <summary>Removes one registration of <paramref name="listener"/>; false when it was not added.</summary>
    public bool RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                ErrorReports.Report(ex, "Widget event listener");
            }
        }
    }
}
