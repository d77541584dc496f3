namespace Archipel.Platform;

/// <summary>
/// The live root objects of one scene (templates are not among them) and the frame pass over them.
/// Reach it through <see cref="Of"/>; the frame loop calls <see cref="Update"/> once a frame.
/// </summary>
public sealed class SceneObjectRegistry
{
    private readonly List<SceneObject> roots = [];

    /// <summary>The live root objects in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>The registry of <paramref name="scene"/>.</summary>
    public static SceneObjectRegistry Of(Scene scene) => scene.ClassState<SceneObjectRegistry>();

    /// <summary>One frame over every live root: pending starts first, then every update.</summary>
    public void Update(float deltaTime) => SceneObject.RunFrame(roots.ToArray(), deltaTime);

    /// <summary>Destroys every live root, last created first.</summary>
    public void DestroyAll()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (i < roots.Count)
            {
                roots[i].Destroy();
            }
        }
    }

    internal void Add(SceneObject root)
    {
        if (!roots.Contains(root))
        {
            roots.Add(root);
        }
    }

    internal void Remove(SceneObject root) => roots.Remove(root);
}
