namespace Archipel.Platform;

/// <summary>
/// A node of the scene: a name, an active flag, a parent and ordered children, and ordered
/// components. Objects belong to the scene current when they were made.
/// <para>
/// A template (<see cref="CreateTemplate"/>) and everything under it is never live: it is never active
/// in the hierarchy, and its components never run a lifecycle step. <see cref="Instantiate"/> makes live
/// copies. Objects cannot move between a template and a live tree: build a template from its root down.
/// </para>
/// </summary>
public sealed class SceneObject
{
    // A large island has tens of thousands of objects, most of them leaves with one component:
    // a leaf shares the one empty child list, and the component list grows from a single slot.
    private static readonly List<SceneObject> NoChildren = [];
    private List<SceneObject> children = NoChildren;
    private readonly List<Component> components;
    private readonly bool isTemplate;
    private bool activeInHierarchy;

    /// <summary>A new live object, active, as the last child of <paramref name="parent"/> or as a root.</summary>
    public SceneObject(string name, SceneObject? parent = null)
        : this(name, parent, parent?.isTemplate ?? false)
    {
    }

    private SceneObject(string name, SceneObject? parent, bool isTemplate, bool register = true, int componentCapacity = 1)
    {
        Name = name;
        components = new(componentCapacity);
        this.isTemplate = isTemplate;
        Scene = parent?.Scene ?? Scene.Require;
        if (parent is not null)
        {
            parent.ThrowIfDestroyed();
            Parent = parent;
            parent.AddChild(this);
        }
        else if (register && !isTemplate)
        {
            SceneObjectRegistry.Of(Scene).Add(this);
        }

        activeInHierarchy = ComputeActiveInHierarchy();
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and every ancestor active, and not part of a template.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Part of a template tree, whose components run no lifecycle steps.</summary>
    public bool IsTemplate => isTemplate;

    public bool IsDestroyed { get; private set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's position among its parent's children (draw order: later is on top).</summary>
    public int SiblingIndex => Parent?.children.IndexOf(this) ?? 0;

    /// <summary>Names from the root down, joined with "/" ("Root/Panel/Button"), for messages.</summary>
    public string FullPath => Parent is null ? Name : Parent.FullPath + "/" + Name;

    /// <summary>A new template root, which never runs lifecycle steps; instantiate it to use it.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, isTemplate: true);

    /// <summary>
    /// A deep copy of <paramref name="original"/> and its whole subtree, as the last child of
    /// <paramref name="parent"/> (or a root). Each component is copied (see <see cref="Component"/> for
    /// the copying rule); the copy's creation and enable steps run after the whole tree is copied.
    /// The copy keeps the original's names and active flags; the copy of a template is live unless
    /// it is placed inside a template.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null)
    {
        original.ThrowIfDestroyed();
        parent?.ThrowIfDestroyed();
        var copyIsTemplate = parent?.isTemplate ?? false;
        var map = InstantiateMap.Rent();
        var root = CopyTree(original, null, copyIsTemplate, map);

        foreach (var (source, copy) in map.Components)
        {
            copy.RunCloned(source, map);
        }

        map.Release();

        if (parent is null)
        {
            if (!copyIsTemplate)
            {
                SceneObjectRegistry.Of(root.Scene).Add(root);
            }
        }
        else
        {
            root.Parent = parent;
            parent.AddChild(root);
        }

        root.RefreshActiveQuietly();
        if (!copyIsTemplate)
        {
            // A copy without children (every building and spot) has its own list to go through;
            // a step that adds a component must not change the list being walked.
            List<Component> all;
            if (root.children.Count == 0)
            {
                all = [.. root.components];
            }
            else
            {
                all = [];
                root.CollectComponents(all, onlyActive: false);
            }

            foreach (var component in all)
            {
                component.RunAwake();
            }

            foreach (var component in all)
            {
                if (component.IsAttached && component.SceneObject.ActiveInHierarchy)
                {
                    component.RunEnable();
                }
            }
        }

        return root;
    }

    /// <summary>Sets the active flag; components whose active state in the hierarchy changes are enabled or disabled.</summary>
    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (ActiveSelf == active)
        {
            return;
        }

        ActiveSelf = active;
        RefreshActive();
    }

    /// <summary>Moves this object to the end of <paramref name="parent"/>'s children, or makes it a root.</summary>
    public void SetParent(SceneObject? parent)
    {
        ThrowIfDestroyed();
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        if (parent is not null)
        {
            parent.ThrowIfDestroyed();
            if (parent.isTemplate != isTemplate)
            {
                throw new InvalidOperationException("Cannot move " + FullPath + " between a template and a live tree.");
            }

            if (!ReferenceEquals(parent.Scene, Scene))
            {
                throw new InvalidOperationException("Cannot move " + FullPath + " into another scene.");
            }

            for (var p = parent; p is not null; p = p.Parent)
            {
                if (ReferenceEquals(p, this))
                {
                    throw new InvalidOperationException("Cannot make " + FullPath + " a child of its own subtree.");
                }
            }
        }

        if (Parent is null)
        {
            SceneObjectRegistry.Of(Scene).Remove(this);
        }
        else
        {
            Parent.children.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            if (!isTemplate)
            {
                SceneObjectRegistry.Of(Scene).Add(this);
            }
        }
        else
        {
            parent.AddChild(this);
        }

        RefreshActive();
    }

    /// <summary>Moves this object to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        var list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Attaches <paramref name="component"/> last; on a live object its creation step runs now.</summary>
    public Component AddComponent(Component component)
    {
        ThrowIfDestroyed();
        if (component.IsAttached || component.IsDestroyed)
        {
            throw new InvalidOperationException(component.GetType().Name + " is already attached or destroyed.");
        }

        component.Attach(this);
        components.Add(component);
        if (!isTemplate)
        {
            component.RunAwake();
            if (activeInHierarchy && component.IsAttached)
            {
                component.RunEnable();
            }
        }

        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match)
            {
                return match;
            }
        }

        return null;
    }

    public IEnumerable<T> GetComponents<T>()
        where T : class
    {
        var found = new List<T>(components.Count);
        foreach (var component in components)
        {
            if (component is T match)
            {
                found.Add(match);
            }
        }

        return found;
    }

    /// <summary>
    /// The first <typeparamref name="T"/> on this object or its descendants, depth first. Objects whose
    /// own flag is off, and their subtrees, are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveSelf)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            if (!includeInactive && !o.ActiveSelf)
            {
                continue;
            }

            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first direct child named <paramref name="name"/>, active or not.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>The descendant at a "/"-separated path of child names ("Panel/Buttons/Close"), or null.</summary>
    public SceneObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.FindChild(part);
            if (current is null)
            {
                return null;
            }
        }

        return current;
    }

    /// <summary>
    /// Destroys this object and its subtree now: every component gets its disable and destroy steps
    /// (this object's first, then its children's in order), then the object leaves its parent.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        var doomed = new List<SceneObject>();
        CollectSubtree(doomed);
        foreach (var o in doomed)
        {
            o.IsDestroyed = true;
        }

        foreach (var o in doomed)
        {
            foreach (var component in o.components.ToArray())
            {
                component.RunDestroy();
            }

            o.activeInHierarchy = false;
        }

        if (Parent is null)
        {
            SceneObjectRegistry.Of(Scene).Remove(this);
        }
        else
        {
            Parent.children.Remove(this);
        }
    }

    /// <summary>One frame over this object's active subtree: pending starts first, then every update.</summary>
    public void UpdateTree(float deltaTime) => RunFrame([this], deltaTime);

    public override string ToString() => FullPath;

    internal static void RunFrame(IReadOnlyList<SceneObject> roots, float deltaTime)
    {
        var active = new List<Component>();
        foreach (var root in roots)
        {
            if (!root.IsDestroyed)
            {
                root.CollectComponents(active, onlyActive: true);
            }
        }

        foreach (var component in active)
        {
            if (component.IsActiveAndAlive)
            {
                component.RunStart();
            }
        }

        foreach (var component in active)
        {
            component.RunUpdate(deltaTime);
        }
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        component.Detach();
    }

    private static SceneObject CopyTree(SceneObject original, SceneObject? parent, bool isTemplate, InstantiateMap map)
    {
        var copy = new SceneObject(original.Name, parent, isTemplate, register: false, componentCapacity: original.components.Count)
        {
            ActiveSelf = original.ActiveSelf,
        };
        map.Add(original, copy);
        foreach (var component in original.components)
        {
            var clone = component.CloneUnattached();
            clone.Attach(copy);
            copy.components.Add(clone);
            map.Add(component, clone);
        }

        foreach (var child in original.children)
        {
            CopyTree(child, copy, isTemplate, map);
        }

        return copy;
    }

    private bool ComputeActiveInHierarchy() =>
        !isTemplate && !IsDestroyed && ActiveSelf && (Parent is null || Parent.activeInHierarchy);

    private void RefreshActive()
    {
        var now = ComputeActiveInHierarchy();
        if (now == activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = now;
        foreach (var component in components.ToArray())
        {
            if (!component.IsAttached || !ReferenceEquals(component.SceneObject, this))
            {
                continue;
            }

            if (now && activeInHierarchy)
            {
                component.RunEnable();
            }
            else if (!now && !activeInHierarchy)
            {
                component.RunDisable();
            }
        }

        foreach (var child in children.ToArray())
        {
            child.RefreshActive();
        }
    }

    private void RefreshActiveQuietly()
    {
        activeInHierarchy = ComputeActiveInHierarchy();
        foreach (var child in children)
        {
            child.RefreshActiveQuietly();
        }
    }

    private void CollectComponents(List<Component> into, bool onlyActive)
    {
        if (onlyActive && !activeInHierarchy)
        {
            return;
        }

        into.AddRange(components);
        foreach (var child in children)
        {
            child.CollectComponents(into, onlyActive);
        }
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveSelf)
        {
            return;
        }

        into.AddRange(components.OfType<T>());
        foreach (var child in children)
        {
            child.CollectInChildren(into, includeInactive);
        }
    }

    private void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var child in children)
        {
            child.CollectSubtree(into);
        }
    }

    private void AddChild(SceneObject child)
    {
        if (ReferenceEquals(children, NoChildren))
        {
            children = [];
        }

        children.Add(child);
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("The scene object " + FullPath + " was destroyed.");
        }
    }
}
