using System.Globalization;
using Archipel.Foundation;
using Archipel.Platform;

namespace Archipel.Presentation;

/// <summary>
/// One path of the live-binding tree. It holds the last value of every kind side by side (int,
/// float, string, bool, sprite, colour), each with its own listeners, plus the action handlers a
/// widget fires. Publishing an unchanged value does nothing, so publishers may republish their
/// whole state every frame. Nodes are never removed.
/// </summary>
public sealed class LiveBindingEventTreeNode
{
    private readonly List<LiveBindingEventTreeNode> children = [];
    private readonly Dictionary<string, LiveBindingEventTreeNode> childrenLookup = new(StringComparer.Ordinal);
    private readonly string[] path;

    // The identifier as a list index when it is one in canonical decimal form, else -1; lets list
    // publishing find item i without formatting i.
    private readonly int itemIndex;

    private LiveBindingListeners<int>? intEvent;
    private LiveBindingListeners<float>? floatEvent;
    private LiveBindingListeners<string?>? stringEvent;
    private LiveBindingListeners<bool>? boolEvent;
    private LiveBindingListeners<string?>? spriteEvent;
    private LiveBindingListeners<Colour>? colourEvent;
    private LiveBindingListeners<IReadOnlyList<LiveBindingEventTreeNode>>? childrenEvent;

    internal LiveBindingEventTreeNode(LiveBindingEventTreeNode? parent, string identifier)
    {
        Parent = parent;
        Identifier = identifier;
        if (parent is null)
        {
            path = [];
            PathAsString = "";
        }
        else
        {
            path = [.. parent.path, identifier];
            PathAsString = parent.Parent is null ? identifier : parent.PathAsString + "." + identifier;
        }

        itemIndex = ParseItemIndex(identifier);
    }

    public LiveBindingEventTreeNode? Parent { get; }

    public string Identifier { get; }

    /// <summary>The children in order of creation.</summary>
    public IReadOnlyList<LiveBindingEventTreeNode> Children => children;

    public IReadOnlyDictionary<string, LiveBindingEventTreeNode> ChildrenLookup => childrenLookup;

    /// <summary>The identifiers from the root down to this node; empty for the root.</summary>
    public IReadOnlyList<string> Path => path;

    /// <summary>The path joined with "."; empty for the root.</summary>
    public string PathAsString { get; }

    public LiveBindingListeners<int> IntEvent => intEvent ??= new();

    public int? LastIntValue { get; private set; }

    public LiveBindingListeners<float> FloatEvent => floatEvent ??= new();

    public float? LastFloatValue { get; private set; }

    public LiveBindingListeners<string?> StringEvent => stringEvent ??= new();

    public string? LastStringValue { get; private set; }

    public LiveBindingListeners<bool> BoolEvent => boolEvent ??= new();

    /// <summary>The last sprite: an opaque image reference (the sprite's name) the renderer resolves.</summary>
    public string? LastSpriteValue { get; private set; }

    public LiveBindingListeners<string?> SpriteEvent => spriteEvent ??= new();

    public bool? LastBoolValue { get; private set; }

    public LiveBindingListeners<Colour> ColourEvent => colourEvent ??= new();

    public Colour? LastColourValue { get; private set; }

    /// <summary>Listeners called with <see cref="Children"/> whenever a child is added.</summary>
    public LiveBindingListeners<IReadOnlyList<LiveBindingEventTreeNode>> ChildrenEvent => childrenEvent ??= new();

    /// <summary>Handler of a user action (a button press); at most one.</summary>
    public Action? LiveBindingEvent { get; private set; }

    /// <summary>Handler of a text entry; at most one.</summary>
    public Action<string>? LiveBindingEventWithStringParameter { get; private set; }

    /// <summary>Handler of a slider move; at most one.</summary>
    public Action<float>? LiveBindingEventWithFloatParameter { get; private set; }

    // ---- Resolution ------------------------------------------------------------------------

    /// <summary>The child with this identifier, created if missing.</summary>
    public LiveBindingEventTreeNode T(string path) => ResolveChild(path, true)!;

    /// <summary>The grandchild path/subpath, created if missing.</summary>
    public LiveBindingEventTreeNode T(string path, string subpath) => ResolveChild(path, true)!.ResolveChild(subpath, true)!;

    /// <summary>The child with this identifier, or null when it is missing and creation is off.</summary>
    public LiveBindingEventTreeNode? ResolvePath(string currentIdentifier, bool createIfNotFound = false) =>
        ResolveChild(currentIdentifier, createIfNotFound);

    /// <summary>The grandchild, or null when a segment is missing and creation is off.</summary>
    public LiveBindingEventTreeNode? ResolvePath(string currentIdentifier, string nestedIdentifier, bool createIfNotFound = false) =>
        ResolveChild(currentIdentifier, createIfNotFound)?.ResolveChild(nestedIdentifier, createIfNotFound);

    /// <summary>
    /// The node reached by the identifiers of <paramref name="path"/> from index
    /// <paramref name="currentPathIndex"/> on, or null when a segment is missing and creation is off.
    /// </summary>
    public LiveBindingEventTreeNode? ResolvePath(int currentPathIndex = 0, bool createIfNotFound = false, params string[] path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = this;
        for (var i = currentPathIndex; i < path.Length && node is not null; i++)
        {
            node = node.ResolveChild(path[i], createIfNotFound);
        }

        return node;
    }

    // ---- Values ----------------------------------------------------------------------------

    public LiveBindingEventTreeNode UpdateInt(int value)
    {
        InvokeInt(value);
        return this;
    }

    public LiveBindingEventTreeNode UpdateInt(int value, string path)
    {
        T(path).InvokeInt(value);
        return this;
    }

    public LiveBindingEventTreeNode UpdateInt(int value, string path, string subpath)
    {
        T(path, subpath).InvokeInt(value);
        return this;
    }

    public LiveBindingEventTreeNode UpdateFloat(float value)
    {
        InvokeFloat(value);
        return this;
    }

    public LiveBindingEventTreeNode UpdateFloat(float value, string path)
    {
        T(path).InvokeFloat(value);
        return this;
    }

    public LiveBindingEventTreeNode UpdateFloat(float value, string path, string subpath)
    {
        T(path, subpath).InvokeFloat(value);
        return this;
    }

    public LiveBindingEventTreeNode UpdateString(string? value)
    {
        InvokeString(value);
        return this;
    }

    public LiveBindingEventTreeNode UpdateString(string? value, string path)
    {
        T(path).InvokeString(value);
        return this;
    }

    public LiveBindingEventTreeNode UpdateString(string? value, string path, string subpath)
    {
        T(path, subpath).InvokeString(value);
        return this;
    }

    public LiveBindingEventTreeNode UpdateBool(bool value)
    {
        InvokeBool(value);
        return this;
    }

    public LiveBindingEventTreeNode UpdateBool(bool value, string path)
    {
        T(path).InvokeBool(value);
        return this;
    }

    public LiveBindingEventTreeNode UpdateBool(bool value, string path, string subpath)
    {
        T(path, subpath).InvokeBool(value);
        return this;
    }

    /// <summary>Publishes the bool and returns it, so publishing and testing go in one expression.</summary>
    public bool IfUpdateBool(bool value)
    {
        InvokeBool(value);
        return value;
    }

    /// <summary>Publishes the bool at the child and returns it.</summary>
    public bool IfUpdateBool(bool value, string path)
    {
        T(path).InvokeBool(value);
        return value;
    }

    /// <summary>Publishes the bool at the grandchild and returns it.</summary>
    public bool IfUpdateBool(bool value, string path, string subpath)
    {
        T(path, subpath).InvokeBool(value);
        return value;
    }

    public LiveBindingEventTreeNode UpdateSprite(string? value)
    {
        InvokeSprite(value);
        return this;
    }

    public LiveBindingEventTreeNode UpdateSprite(string? value, string path)
    {
        T(path).InvokeSprite(value);
        return this;
    }

    public LiveBindingEventTreeNode UpdateSprite(string? value, string path, string subpath)
    {
        T(path, subpath).InvokeSprite(value);
        return this;
    }

    public LiveBindingEventTreeNode UpdateColour(Colour value)
    {
        InvokeColour(value);
        return this;
    }

    public LiveBindingEventTreeNode UpdateColour(Colour value, string path)
    {
        T(path).InvokeColour(value);
        return this;
    }

    public LiveBindingEventTreeNode UpdateColour(Colour value, string path, string subpath)
    {
        T(path, subpath).InvokeColour(value);
        return this;
    }

    /// <summary>Lets the object publish its values beneath this node.</summary>
    public LiveBindingEventTreeNode UpdateObject(ILiveBindingObject value)
    {
        ArgumentNullException.ThrowIfNull(value);
        value.UpdateLiveBindings(this);
        return this;
    }

    /// <summary>Lets the object publish its values beneath the child.</summary>
    public LiveBindingEventTreeNode UpdateObject(ILiveBindingObject value, string path)
    {
        ArgumentNullException.ThrowIfNull(value);
        value.UpdateLiveBindings(T(path));
        return this;
    }

    /// <summary>Stores and delivers the int unless it equals the last one.</summary>
    public void InvokeInt(int value)
    {
        if (LastIntValue is int last && last == value)
        {
            return;
        }

        LastIntValue = value;
        intEvent?.Invoke(value, this);
    }

    /// <summary>Stores and delivers the float unless it compares equal to the last one (a NaN never does).</summary>
    public void InvokeFloat(float value)
    {
        if (LastFloatValue is float last && last == value)
        {
            return;
        }

        LastFloatValue = value;
        floatEvent?.Invoke(value, this);
    }

    /// <summary>Stores and delivers the string unless it is ordinally equal to the last one; none is never delivered.</summary>
    public void InvokeString(string? value)
    {
        if (string.Equals(LastStringValue, value, StringComparison.Ordinal))
        {
            return;
        }

        LastStringValue = value;
        stringEvent?.Invoke(value, this);
    }

    /// <summary>Stores and delivers the bool unless it equals the last one.</summary>
    public void InvokeBool(bool value)
    {
        if (LastBoolValue is bool last && last == value)
        {
            return;
        }

        LastBoolValue = value;
        boolEvent?.Invoke(value, this);
    }

    /// <summary>Stores and delivers the sprite unless it is the same as the last one; none is never delivered.</summary>
    public void InvokeSprite(string? value)
    {
        // Sprite references are names, so the same name is the same image.
        if (string.Equals(LastSpriteValue, value, StringComparison.Ordinal))
        {
            return;
        }

        LastSpriteValue = value;
        spriteEvent?.Invoke(value, this);
    }

    /// <summary>Stores and delivers the colour unless it equals the last one.</summary>
    public void InvokeColour(Colour value)
    {
        if (LastColourValue is Colour last && last.Equals(value))
        {
            return;
        }

        LastColourValue = value;
        colourEvent?.Invoke(value, this);
    }

    /// <summary>Calls the children listeners with the list.</summary>
    public void InvokeList(IReadOnlyList<LiveBindingEventTreeNode> children) => childrenEvent?.Invoke(children, this);

    // ---- Actions ---------------------------------------------------------------------------

    /// <summary>Stores the action handler, replacing any previous one; null clears it.</summary>
    public LiveBindingEventTreeNode UpdateEvent(Action? handler)
    {
        LiveBindingEvent = handler;
        return this;
    }

    public LiveBindingEventTreeNode UpdateEvent(Action? handler, string path)
    {
        T(path).UpdateEvent(handler);
        return this;
    }

    public LiveBindingEventTreeNode UpdateEvent(Action? handler, string path, string subpath)
    {
        T(path, subpath).UpdateEvent(handler);
        return this;
    }

    /// <summary>Stores the text-entry handler, replacing any previous one; null clears it.</summary>
    public LiveBindingEventTreeNode UpdateEventWithStringParameter(Action<string>? handler)
    {
        LiveBindingEventWithStringParameter = handler;
        return this;
    }

    public LiveBindingEventTreeNode UpdateEventWithStringParameter(Action<string>? handler, string path)
    {
        T(path).UpdateEventWithStringParameter(handler);
        return this;
    }

    /// <summary>Stores the slider handler, replacing any previous one; null clears it.</summary>
    public LiveBindingEventTreeNode UpdateEventWithFloatParameter(Action<float>? handler)
    {
        LiveBindingEventWithFloatParameter = handler;
        return this;
    }

    public LiveBindingEventTreeNode UpdateEventWithFloatParameter(Action<float>? handler, string path)
    {
        T(path).UpdateEventWithFloatParameter(handler);
        return this;
    }

    /// <summary>Runs the action handler, if one is stored.</summary>
    public void FireLiveBindingEvent() => InvokeEvent();

    /// <summary>Runs the child's action handler, if one is stored.</summary>
    public void FireLiveBindingEvent(string path) => T(path).InvokeEvent();

    /// <summary>Runs the text-entry handler with the text, if one is stored.</summary>
    public void FireLiveBindingEventWithStringParameter(string parameter) => InvokeEventWithStringParameter(parameter);

    public void FireLiveBindingEventWithStringParameter(string parameter, string path) =>
        T(path).InvokeEventWithStringParameter(parameter);

    /// <summary>Runs the slider handler with the value, if one is stored.</summary>
    public void FireLiveBindingEventWithFloatParameter(float parameter) => InvokeEventWithFloatParameter(parameter);

    public void FireLiveBindingEventWithFloatParameter(float parameter, string path) =>
        T(path).InvokeEventWithFloatParameter(parameter);

    public void InvokeEvent() => LiveBindingEvent?.Invoke();

    public void InvokeEventWithStringParameter(string parameter) => LiveBindingEventWithStringParameter?.Invoke(parameter);

    public void InvokeEventWithFloatParameter(float parameter) => LiveBindingEventWithFloatParameter?.Invoke(parameter);

    // ---- Lists -----------------------------------------------------------------------------
    // Item i lives in child "i" and its bool is its visibility: shown items are true, items past
    // the current length false. Item nodes are reused by index and never removed.

    /// <summary>Publishes the items under the child <paramref name="path"/>, each through its own bindings.</summary>
    public LiveBindingEventTreeNode UpdateList<TItem>(IReadOnlyList<TItem> items, string path)
        where TItem : ILiveBindingObject
    {
        T(path).PublishItems(items, default(ObjectPublisher<TItem>));
        return this;
    }

    /// <summary>Publishes the items under the child <paramref name="path"/> through the callback.</summary>
    public LiveBindingEventTreeNode UpdateList<TItem>(IReadOnlyList<TItem> items, Action<LiveBindingEventTreeNode, TItem> callback, string path)
    {
        ArgumentNullException.ThrowIfNull(callback);
        T(path).PublishItems(items, new CallbackPublisher<TItem>(callback));
        return this;
    }

    /// <summary>Publishes the items under the child <paramref name="path"/> through the callback, with each item's index.</summary>
    public LiveBindingEventTreeNode UpdateList<TItem>(IReadOnlyList<TItem> items, Action<LiveBindingEventTreeNode, TItem, int> callback, string path)
    {
        ArgumentNullException.ThrowIfNull(callback);
        T(path).PublishItems(items, new IndexedCallbackPublisher<TItem>(callback));
        return this;
    }

    /// <summary>Publishes the items under this node itself through the callback.</summary>
    public LiveBindingEventTreeNode UpdateList<TItem>(IReadOnlyList<TItem> items, Action<LiveBindingEventTreeNode, TItem> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        PublishItems(items, new CallbackPublisher<TItem>(callback));
        return this;
    }

    /// <summary>Publishes any sequence under the child <paramref name="path"/>, each item through its own bindings.</summary>
    public LiveBindingEventTreeNode UpdateList<TItem>(IEnumerable<TItem> items, string path)
        where TItem : ILiveBindingObject
    {
        T(path).PublishSequence(items, default(ObjectPublisher<TItem>));
        return this;
    }

    /// <summary>Publishes any sequence under this node itself through the callback.</summary>
    public LiveBindingEventTreeNode UpdateList<TItem>(IEnumerable<TItem> items, Action<LiveBindingEventTreeNode, TItem> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        PublishSequence(items, new CallbackPublisher<TItem>(callback));
        return this;
    }

    /// <summary>Publishes any sequence under the child <paramref name="path"/> through the callback.</summary>
    public LiveBindingEventTreeNode UpdateList<TItem>(IEnumerable<TItem> items, Action<LiveBindingEventTreeNode, TItem> callback, string path)
    {
        ArgumentNullException.ThrowIfNull(callback);
        T(path).PublishSequence(items, new CallbackPublisher<TItem>(callback));
        return this;
    }

    /// <summary>Publishes the array under the child <paramref name="path"/>, each item through its own bindings.</summary>
    public LiveBindingEventTreeNode UpdateArray<TItem>(TItem[] items, string path)
        where TItem : ILiveBindingObject
    {
        T(path).PublishItems(items, default(ObjectPublisher<TItem>));
        return this;
    }

    /// <summary>Publishes the array under the child <paramref name="path"/> through the callback.</summary>
    public LiveBindingEventTreeNode UpdateArray<TItem>(TItem[] items, Action<LiveBindingEventTreeNode, TItem> callback, string path)
    {
        ArgumentNullException.ThrowIfNull(callback);
        T(path).PublishItems(items, new CallbackPublisher<TItem>(callback));
        return this;
    }

    /// <summary>Publishes items 0 .. count-1 under this node, each filled in by the callback.</summary>
    public LiveBindingEventTreeNode UpdateProceduralList(int count, Action<LiveBindingEventTreeNode, int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var shown = 0;
        for (; shown < count; shown++)
        {
            var item = ListItem(shown);
            item.InvokeBool(true);
            callback(item, shown);
        }

        HideItemsFrom(shown);
        return this;
    }

    /// <summary>Publishes items 0 .. count-1 under the child <paramref name="path"/>.</summary>
    public LiveBindingEventTreeNode UpdateProceduralList(int count, Action<LiveBindingEventTreeNode, int> callback, string path)
    {
        T(path).UpdateProceduralList(count, callback);
        return this;
    }

    /// <summary>Hides every item of the list at the child <paramref name="path"/>.</summary>
    public LiveBindingEventTreeNode ClearList(string path)
    {
        T(path).HideItemsFrom(0);
        return this;
    }

    // ---- Internals -------------------------------------------------------------------------

    internal LiveBindingEventTreeNode? ResolveChild(string identifier, bool createIfNotFound)
    {
        ArgumentNullException.ThrowIfNull(identifier);
        if (childrenLookup.TryGetValue(identifier, out var child))
        {
            return child;
        }

        if (!createIfNotFound)
        {
            return null;
        }

        if (identifier.Contains('.', StringComparison.Ordinal))
        {
            Log.Warning("Live binding identifier \"" + identifier + "\" under \"" + PathAsString + "\" contains a \".\"; its joined path is ambiguous.");
        }

        child = new LiveBindingEventTreeNode(this, identifier);
        children.Add(child);
        childrenLookup.Add(identifier, child);
        childrenEvent?.Invoke(children, this);
        return child;
    }

    internal void AddIntListener(OnLiveBindingHandler<int> listener)
    {
        var entry = IntEvent.Add(listener);
        if (LastIntValue is int value)
        {
            entry.Call(value, this);
        }
    }

    internal void AddFloatListener(OnLiveBindingHandler<float> listener)
    {
        var entry = FloatEvent.Add(listener);
        if (LastFloatValue is float value)
        {
            entry.Call(value, this);
        }
    }

    internal void AddStringListener(OnLiveBindingHandler<string?> listener)
    {
        var entry = StringEvent.Add(listener);
        if (LastStringValue is string value)
        {
            entry.Call(value, this);
        }
    }

    internal void AddBoolListener(OnLiveBindingHandler<bool> listener)
    {
        var entry = BoolEvent.Add(listener);
        if (LastBoolValue is bool value)
        {
            entry.Call(value, this);
        }
    }

    internal void AddSpriteListener(OnLiveBindingHandler<string?> listener)
    {
        var entry = SpriteEvent.Add(listener);
        if (LastSpriteValue is string value)
        {
            entry.Call(value, this);
        }
    }

    internal void AddColourListener(OnLiveBindingHandler<Colour> listener)
    {
        var entry = ColourEvent.Add(listener);
        if (LastColourValue is Colour value)
        {
            entry.Call(value, this);
        }
    }

    internal void AddChildrenListener(OnLiveBindingHandler<IReadOnlyList<LiveBindingEventTreeNode>> listener) =>
        ChildrenEvent.Add(listener).Call(children, this);

    internal void RemoveIntListener(OnLiveBindingHandler<int> listener) => intEvent?.Remove(listener);

    internal void RemoveFloatListener(OnLiveBindingHandler<float> listener) => floatEvent?.Remove(listener);

    internal void RemoveStringListener(OnLiveBindingHandler<string?> listener) => stringEvent?.Remove(listener);

    internal void RemoveBoolListener(OnLiveBindingHandler<bool> listener) => boolEvent?.Remove(listener);

    internal void RemoveSpriteListener(OnLiveBindingHandler<string?> listener) => spriteEvent?.Remove(listener);

    internal void RemoveColourListener(OnLiveBindingHandler<Colour> listener) => colourEvent?.Remove(listener);

    internal void RemoveChildrenListener(OnLiveBindingHandler<IReadOnlyList<LiveBindingEventTreeNode>> listener) =>
        childrenEvent?.Remove(listener);

    private LiveBindingEventTreeNode ListItem(int index)
    {
        if ((uint)index < (uint)children.Count && children[index].itemIndex == index)
        {
            return children[index];
        }

        return ResolveChild(index.ToString(CultureInfo.InvariantCulture), true)!;
    }

    private void HideItemsFrom(int shown)
    {
        var count = children.Count;
        for (var i = shown; i < count; i++)
        {
            ListItem(i).InvokeBool(false);
        }
    }

    private void PublishItems<TItem, TPublisher>(IReadOnlyList<TItem> items, TPublisher publisher)
        where TPublisher : struct, IItemPublisher<TItem>
    {
        ArgumentNullException.ThrowIfNull(items);
        var shown = 0;
        for (; shown < items.Count; shown++)
        {
            var item = ListItem(shown);
            item.InvokeBool(true);
            publisher.Publish(item, items[shown], shown);
        }

        HideItemsFrom(shown);
    }

    private void PublishSequence<TItem, TPublisher>(IEnumerable<TItem> items, TPublisher publisher)
        where TPublisher : struct, IItemPublisher<TItem>
    {
        ArgumentNullException.ThrowIfNull(items);
        if (items is IReadOnlyList<TItem> list)
        {
            PublishItems(list, publisher);
            return;
        }

        var shown = 0;
        foreach (var value in items)
        {
            var item = ListItem(shown);
            item.InvokeBool(true);
            publisher.Publish(item, value, shown);
            shown++;
        }

        HideItemsFrom(shown);
    }

    private static int ParseItemIndex(string identifier)
    {
        if (identifier.Length == 0 || identifier.Length > 9 || (identifier[0] == '0' && identifier.Length > 1))
        {
            return -1;
        }

        var value = 0;
        foreach (var c in identifier)
        {
            if (c is < '0' or > '9')
            {
                return -1;
            }

            value = (value * 10) + (c - '0');
        }

        return value;
    }

    private interface IItemPublisher<in TItem>
    {
        void Publish(LiveBindingEventTreeNode node, TItem item, int index);
    }

    private readonly struct ObjectPublisher<TItem> : IItemPublisher<TItem>
        where TItem : ILiveBindingObject
    {
        public void Publish(LiveBindingEventTreeNode node, TItem item, int index) => item.UpdateLiveBindings(node);
    }

    private readonly struct CallbackPublisher<TItem>(Action<LiveBindingEventTreeNode, TItem> callback) : IItemPublisher<TItem>
    {
        public void Publish(LiveBindingEventTreeNode node, TItem item, int index) => callback(node, item);
    }

    private readonly struct IndexedCallbackPublisher<TItem>(Action<LiveBindingEventTreeNode, TItem, int> callback) : IItemPublisher<TItem>
    {
        public void Publish(LiveBindingEventTreeNode node, TItem item, int index) => callback(node, item, index);
    }
}
