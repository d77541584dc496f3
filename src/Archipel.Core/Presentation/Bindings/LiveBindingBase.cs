using Archipel.Platform;

namespace Archipel.Presentation.Bindings;

/// <summary>
/// Base of the components that tie a widget to one path of the live-binding tree. The component
/// registers when it starts (its first active frame) and deregisters when it is destroyed.
/// </summary>
public abstract class LiveBindingBase : Component
{
    private LiveBindingManager? tree;

    private bool reportedInvalidParent;
    private string identifier = string.Empty;

    /// <summary>The path, "." separated; a leading "." makes it relative to the binding on <see cref="Parent"/>.</summary>
    public string Identifier
    {
        get => identifier;
        set => identifier = value ?? string.Empty;
    }

    /// <summary>The object whose first binding is the parent of a relative path.</summary>
    public SceneObject? Parent { get; set; }

    /// <summary>
    /// <see cref="Parent"/> given by names from this binding's object, for layout files: ".." is one
    /// level up, other segments are child names ("../..", "../Header"). Used only while Parent is unset.
    /// </summary>
    public string ParentPath { get; set; } = string.Empty;

    /// <summary>The path this component registered under; null before it did (or when it could not).</summary>
    public string[]? RegisteredPath { get; private set; }

    /// <summary>The registered path joined with ".", for messages.</summary>
    public string RegisteredPathText => RegisteredPath is null ? string.Empty : string.Join('.', RegisteredPath);

    /// <summary>
    /// The identifier with relative parts resolved through the parent bindings; null when the parent
    /// chain is broken (a parent without binding, the binding itself, or a loop).
    /// </summary>
    public string? AbsoluteIdentifier => TryResolve(out var absolute) ? absolute : null;

    /// <summary>The resolved identifier still starts with "." (a relative path without parent).</summary>
    public bool IsRelative => AbsoluteIdentifier is { } absolute && absolute.StartsWith('.');

    /// <summary>The resolved path's identifiers, without the leading "." and empty segments; null when the parent chain is broken.</summary>
    public string[]? Path => AbsoluteIdentifier is { } absolute ? Split(absolute) : null;

    /// <summary>The first binding component on <see cref="Parent"/> (or the object <see cref="ParentPath"/> names).</summary>
    public LiveBindingBase? ParentBase() => ParentObject(out var parent) ? parent?.GetComponent<LiveBindingBase>() : null;

    /// <summary>The tree this binding listens to, taken the first time it is needed; a scene without one fails here, naming it.</summary>
    protected LiveBindingManager Tree => tree ??= LiveBindingManager.Require;

    /// <summary>
    /// The tree to stop listening to: none when the binding never listened, or when the tree went
    /// first while the scene closes, since its listeners then go with it.
    /// </summary>
    protected LiveBindingManager? TreeToLeave => tree is { IsDestroyed: false } held ? held : null;

    /// <summary>Starts listening at <paramref name="path"/>; called once when the component starts.</summary>
    public virtual void Register(string[] path)
    {
    }

    /// <summary>Stops listening at <paramref name="path"/>; called when the component is destroyed.</summary>
    public virtual void Deregister(string[] path)
    {
    }

    /// <summary>The binding's own object's full path, for messages.</summary>
    protected string ObjectPath => IsAttached ? SceneObject.FullPath : "(detached)";

    protected override void Start()
    {
        if (!TryResolve(out var absolute))
        {
            if (!reportedInvalidParent)
            {
                reportedInvalidParent = true;
                Log.Error("Invalid parent in " + ObjectPath);
            }

            return;
        }

        var path = Split(absolute);
        RegisteredPath = path;
        Register(path);
    }

    protected override void OnDestroy()
    {
        if (RegisteredPath is { } path && TreeToLeave is not null)
        {
            Deregister(path);
        }

        RegisteredPath = null;
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        RegisteredPath = null;
        reportedInvalidParent = false;
        Parent = map.Map(Parent);
    }

    private static string[] Split(string absolute) =>
        absolute.Split('.', StringSplitOptions.RemoveEmptyEntries);

    // Walks the parent chain without recursion, so an authored loop ends in an error instead of
    // overflowing the stack.
    private bool TryResolve(out string absolute)
    {
        var current = this;
        var suffix = string.Empty;
        HashSet<LiveBindingBase>? visited = null;
        while (current.Identifier.StartsWith('.') && current.ParentObject(out var parentObject))
        {
            var parent = parentObject?.GetComponent<LiveBindingBase>();
            visited ??= new HashSet<LiveBindingBase>(ReferenceEqualityComparer.Instance) { this };
            if (parent is null || !visited.Add(parent))
            {
                absolute = string.Empty;
                return false;
            }

            // "." adds nothing: it listens at the parent's own path.
            suffix = (current.Identifier == "." ? string.Empty : current.Identifier) + suffix;
            current = parent;
        }

        absolute = current.Identifier + suffix;
        return true;
    }

    // True when a parent is named; the object is null when ParentPath leads nowhere.
    private bool ParentObject(out SceneObject? parent)
    {
        parent = Parent;
        if (parent is not null)
        {
            return true;
        }

        if (string.IsNullOrEmpty(ParentPath) || !IsAttached)
        {
            return false;
        }

        SceneObject? at = SceneObject;
        foreach (var segment in ParentPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            at = segment == ".." ? at.Parent : at.FindChild(segment);
            if (at is null)
            {
                break;
            }
        }

        parent = at;
        return true;
    }
}
