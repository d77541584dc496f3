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

    private readonly List<(SceneObject Original, SceneObject Copy)> objects = new(1);
    private readonly List<(Component Original, Component Copy)> components;
    private Dictionary<SceneObject, SceneObject>? objectIndex;
    private Dictionary<Component, Component>? componentIndex;

    internal InstantiateMap(int componentCapacity) => components = new(componentCapacity);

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
