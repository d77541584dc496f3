using Archipel.Ui.Widgets;

namespace Archipel.Presentation.Bindings;

/// <summary>
/// Fills one series of the <see cref="LineChart"/> on this object from a published list of floats:
/// item i's float is value i. Items the list has hidden (its length shrank) leave the series, so
/// the chart always plots exactly the items shown.
/// </summary>
public sealed class LiveBindingChartSeries : LiveBindingBase
{
    private List<Item> items = [];
    private OnLiveBindingHandler<IReadOnlyList<LiveBindingEventTreeNode>>? listener;
    private LineChart? chart;
    private string[] registered = [];
    private float[] scratch = [];

    /// <summary>The chart series this binding fills.</summary>
    public string Series { get; set; } = string.Empty;

    public override void Register(string[] path)
    {
        registered = path;
        chart = GetComponent<LineChart>();
        if (chart is null)
        {
            Platform.Log.Warning("LiveBindingChartSeries without a chart on " + ObjectPath + ".");
            return;
        }

        chart.NumberFormat = LanguageNumberFormat.Current;
        Tree.RegisterLiveBinding(path, listener ??= OnChildrenChange);
    }

    public override void Deregister(string[] path)
    {
        var manager = TreeToLeave;
        if (listener is not null)
        {
            manager?.DeregisterLiveBinding(path, listener);
        }

        foreach (var item in items)
        {
            manager?.DeregisterLiveBindingFloat(item.Path, item.OnValue);
            manager?.DeregisterLiveBinding(item.Path, item.OnShown);
        }

        items.Clear();
    }

    /// <summary>Starts listening to the items the list gained.</summary>
    public void OnChildrenChange(IReadOnlyList<LiveBindingEventTreeNode> children)
    {
        var manager = Tree;

        for (var i = items.Count; i < children.Count; i++)
        {
            var item = new Item(this, [.. registered, children[i].Identifier]);
            items.Add(item);

            // Registering hands over the last published values at once.
            manager.RegisterLiveBinding(item.Path, item.OnShown);
            manager.RegisterLiveBindingFloat(item.Path, item.OnValue);
        }

        Refresh();
    }

    protected override void OnCloned(Platform.Component original, Platform.InstantiateMap map)
    {
        base.OnCloned(original, map);
        listener = null;
        chart = null;
        registered = [];
        scratch = [];
        items = [];
    }

    private void Refresh()
    {
        if (chart is null)
        {
            return;
        }

        var count = 0;
        foreach (var item in items)
        {
            if (item.Shown)
            {
                count++;
            }
        }

        if (scratch.Length != count)
        {
            scratch = new float[count];
        }

        var at = 0;
        foreach (var item in items)
        {
            if (item.Shown)
            {
                scratch[at++] = item.Value;
            }
        }

        chart.SetSeries(Series, scratch);
    }

    private sealed class Item(LiveBindingChartSeries owner, string[] path)
    {
        public string[] Path { get; } = path;

        // An item counts until the list hides it, so a list published without item bools still plots.
        public bool Shown { get; private set; } = true;

        public float Value { get; private set; }

        public void OnValue(float value)
        {
            Value = float.IsFinite(value) ? value : 0f;
            owner.Refresh();
        }

        public void OnShown(bool shown)
        {
            Shown = shown;
            owner.Refresh();
        }
    }
}
