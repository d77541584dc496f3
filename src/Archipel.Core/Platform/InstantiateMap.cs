namespace Archipel.Platform;

/// <summary>
/// Pairs every object and component of an instantiated tree with its copy, so a copied component
/// can point at the copy's own objects instead of the template's.
/// </summary>
public sealed class InstantiateMap
{
    // Most templates are an object or two with a handful of components, copied by the tens of
    // thousands when a large island loads: pairs in lists, searched in order, with an index only
    // for a large tree that is asked.
    private const int IndexFrom = 16;

    // One map serves every copy made on a thread, one after the other; a copy made while another
    // is being paired (from a copied component's hook) gets a map of its own.
    [ThreadStatic]
    private static InstantiateMap? spare;

    private readonly List<(SceneObject Original, SceneObject Copy)> objects = new(1);
    private readonly List<(Component Original, Component Copy)> components = new(4);
    private Dictionary<SceneObject, SceneObject>? objectIndex;
    private Dictionary<Component, Component>? componentIndex;

    private InstantiateMap()
    {
    }

    /// <summary>An empty map for one copy; give it back with <see cref="Release"/> once its pairs are no longer asked for.</summary>
    internal static InstantiateMap Rent()
    {
        var map = spare ?? new InstantiateMap();
        spare = null;
        return map;
    }

    /// <summary>Empties the map and keeps it for the thread's next copy.</summary>
    internal void Release()
    {
        objects.Clear();
        components.Clear();
        objectIndex = null;
        componentIndex = null;
        spare = this;
    }

    /// <summary>Every copied component beside its original, in the order they were copied.</summary>
    internal IReadOnlyList<(Component Original, Component Copy)> Components => components;

    /// <summary>The copy of <paramref name="original"/> when it was part of the copied tree, else itself.</summary>
    public SceneObject? Map(SceneObject? original)
    {
        if (original is null)
        {
            return null;
        }

        if (objects.Count >= IndexFrom)
        {
            objectIndex ??= objects.ToDictionary<(SceneObject Original, SceneObject Copy), SceneObject, SceneObject>(pair => pair.Original, pair => pair.Copy, ReferenceEqualityComparer.Instance);
            return objectIndex.GetValueOrDefault(original, original);
        }

        foreach (var (source, copy) in objects)
        {
            if (ReferenceEquals(source, original))
            {
                return copy;
            }
        }

        return original;
    }

    /// <summary>The copy of <paramref name="original"/> when it was part of the copied tree, else itself.</summary>
    public T? Map<T>(T? original)
        where T : Component
    {
        if (original is null)
        {
            return null;
        }

        if (components.Count >= IndexFrom)
        {
            componentIndex ??= components.ToDictionary<(Component Original, Component Copy), Component, Component>(pair => pair.Original, pair => pair.Copy, ReferenceEqualityComparer.Instance);
            return componentIndex.TryGetValue(original, out var indexed) ? (T)indexed : original;
        }

        foreach (var (source, copy) in components)
        {
            if (ReferenceEquals(source, original))
            {
                return (T)copy;
            }
        }

        return original;
    }

    internal void Add(SceneObject original, SceneObject copy) => objects.Add((original, copy));

    internal void Add(Component original, Component copy) => components.Add((original, copy));
}
