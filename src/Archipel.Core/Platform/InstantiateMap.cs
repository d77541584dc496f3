namespace Archipel.Platform;

/// <summary>
/// Pairs every object and component of an instantiated tree with its copy, so a copied component
/// can point at the copy's own objects instead of the template's.
/// </summary>
public sealed class InstantiateMap
{
    private readonly Dictionary<SceneObject, SceneObject> objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, Component> components = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it was part of the copied tree, else itself.</summary>
    public SceneObject? Map(SceneObject? original) =>
        original is not null && objects.TryGetValue(original, out var copy) ? copy : original;

    /// <summary>The copy of <paramref name="original"/> when it was part of the copied tree, else itself.</summary>
    public T? Map<T>(T? original)
        where T : Component =>
        original is not null && components.TryGetValue(original, out var copy) ? (T)copy : original;

    internal void Add(SceneObject original, SceneObject copy) => objects.Add(original, copy);

    internal void Add(Component original, Component copy) => components.Add(original, copy);
}
