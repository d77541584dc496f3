using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Presentation.Bindings;

namespace Archipel.Presentation;

/// <summary>
/// Owner of the live-binding tree: its root and a cache from joined paths to nodes, so the lookups
/// publishers and widgets make every frame cost one hash probe and allocate nothing.
/// </summary>
public sealed class LiveBindingManager : Singleton<LiveBindingManager>
{
    private readonly Dictionary<string, LiveBindingEventTreeNode> cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LiveBindingEventTreeNode>.AlternateLookup<ReadOnlySpan<char>> cacheBySpan;

    // Joined keys of multi-segment lookups are built here, so a cache hit needs no new string.
    private char[] keyBuffer = new char[128];

    public LiveBindingManager()
    {
        Root = new LiveBindingEventTreeNode(null, "");
        cacheBySpan = cache.GetAlternateLookup<ReadOnlySpan<char>>();
        SetBooleanBindingsToActive(SceneObjectRegistry.Of(Scene).Roots.ToArray());
    }

    public LiveBindingEventTreeNode Root { get; }

    /// <summary>Joined path to node, filled on first lookup and never emptied.</summary>
    public IReadOnlyDictionary<string, LiveBindingEventTreeNode> Cache => cache;

    /// <summary>The root of the current scene's tree.</summary>
    public static LiveBindingEventTreeNode T() => Current.Root;

    /// <summary>The root's child with this one identifier (never split at "."), created if missing.</summary>
    public static LiveBindingEventTreeNode T(string path) => Current.PathToTreeNode(path, true)!;

    /// <summary>The node path/subpath under the root, created if missing.</summary>
    public static LiveBindingEventTreeNode T(string path, string subpath) => Current.PathToTreeNode(path, subpath, true)!;

    /// <summary>The node at these identifiers under the root (the root for none), created if missing.</summary>
    public static LiveBindingEventTreeNode T(string[] path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Length == 0 ? Current.Root : Current.PathToTreeNode(true, path)!;
    }

    /// <summary>
    /// Activates every object (and descendant) carrying a bool binding that controls visibility, so
    /// it starts, registers and is hidden again at once by a false value: an interface authored with
    /// such objects switched off still listens. Run it on every freshly built interface tree.
    /// </summary>
    public static void SetBooleanBindingsToActive(IEnumerable<SceneObject> objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        var pending = new Stack<SceneObject>();
        foreach (var root in objects.Reverse())
        {
            pending.Push(root);
        }

        // Iterative, in the same order as a depth-first walk: deep layouts cannot exhaust the stack.
        while (pending.TryPop(out var obj))
        {
            if (obj.IsDestroyed)
            {
                continue;
            }

            foreach (var binding in obj.Components)
            {
                if (binding is LiveBindingBoolean { ControlsIsActive: true })
                {
                    obj.SetActive(true);
                    break;
                }
            }

            for (var i = obj.Children.Count - 1; i >= 0; i--)
            {
                pending.Push(obj.Children[i]);
            }
        }
    }

    private static LiveBindingManager Current =>
        Instance ?? throw new InvalidOperationException("The scene has no LiveBindingManager; create it before publishing.");

    /// <summary>The root's child with this identifier, or null when it is missing and creation is off.</summary>
    public LiveBindingEventTreeNode? PathToTreeNode(string path, bool createIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!IsCacheable(path))
        {
            return Root.ResolveChild(path, createIfNotFound);
        }

        if (cache.TryGetValue(path, out var node))
        {
            return node;
        }

        node = Root.ResolveChild(path, createIfNotFound);
        if (node is not null)
        {
            cache.TryAdd(path, node);
        }

        return node;
    }

    /// <summary>The node path/subpath under the root, or null when a segment is missing and creation is off.</summary>
    public LiveBindingEventTreeNode? PathToTreeNode(string path, string subpath, bool createIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(subpath);
        if (!IsCacheable(path) || !IsCacheable(subpath))
        {
            return Root.ResolvePath(path, subpath, createIfNotFound);
        }

        var length = path.Length + 1 + subpath.Length;
        var key = KeySpace(length);
        path.CopyTo(key);
        key[path.Length] = '.';
        subpath.CopyTo(key[(path.Length + 1)..]);
        if (cacheBySpan.TryGetValue(key, out var node))
        {
            return node;
        }

        // Resolution may run listeners that look paths up themselves and reuse the key buffer.
        node = Root.ResolvePath(path, subpath, createIfNotFound);
        if (node is not null)
        {
            cache.TryAdd(path + "." + subpath, node);
        }

        return node;
    }

    /// <summary>The node at these identifiers under the root, or null when a segment is missing and creation is off.</summary>
    public LiveBindingEventTreeNode? PathToTreeNode(bool createIfNotFound, string[] path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
        {
            return Root;
        }

        var length = path.Length - 1;
        foreach (var segment in path)
        {
            ArgumentNullException.ThrowIfNull(segment, nameof(path));
            if (!IsCacheable(segment))
            {
                return Root.ResolvePath(0, createIfNotFound, path);
            }

            length += segment.Length;
        }

        var key = KeySpace(length);
        var at = 0;
        for (var i = 0; i < path.Length; i++)
        {
            if (i > 0)
            {
                key[at++] = '.';
            }

            path[i].CopyTo(key[at..]);
            at += path[i].Length;
        }

        if (cacheBySpan.TryGetValue(key, out var node))
        {
            return node;
        }

        node = Root.ResolvePath(0, createIfNotFound, path);
        if (node is not null)
        {
            cache.TryAdd(string.Join('.', path), node);
        }

        return node;
    }

    /// <summary>Adds an int listener at the path and hands it the last int published there, if any.</summary>
    public void RegisterLiveBinding(string[] path, OnLiveBindingHandler<int> listener) =>
        PathToTreeNode(true, path)!.AddIntListener(listener);

    /// <summary>Adds a string listener at the path and hands it the last string published there, if any.</summary>
    public void RegisterLiveBinding(string[] path, OnLiveBindingHandler<string?> listener) =>
        PathToTreeNode(true, path)!.AddStringListener(listener);

    /// <summary>Adds a bool listener at the path and hands it the last bool published there, if any.</summary>
    public void RegisterLiveBinding(string[] path, OnLiveBindingHandler<bool> listener) =>
        PathToTreeNode(true, path)!.AddBoolListener(listener);

    /// <summary>Adds a children listener at the path and hands it the current children at once.</summary>
    public void RegisterLiveBinding(string[] path, OnLiveBindingHandler<IReadOnlyList<LiveBindingEventTreeNode>> listener) =>
        PathToTreeNode(true, path)!.AddChildrenListener(listener);

    /// <summary>Adds a float listener at the path and hands it the last float published there, if any.</summary>
    public void RegisterLiveBindingFloat(string[] path, OnLiveBindingHandler<float> listener) =>
        PathToTreeNode(true, path)!.AddFloatListener(listener);

    /// <summary>Adds a sprite listener at the path and hands it the last sprite published there, if any.</summary>
    public void RegisterLiveBindingSprite(string[] path, OnLiveBindingHandler<string?> listener) =>
        PathToTreeNode(true, path)!.AddSpriteListener(listener);

    /// <summary>Adds a colour listener at the path and hands it the last colour published there, if any.</summary>
    public void RegisterLiveBindingColour(string[] path, OnLiveBindingHandler<Colour> listener) =>
        PathToTreeNode(true, path)!.AddColourListener(listener);

    /// <summary>Removes one registration of the int listener; a path never used stays absent.</summary>
    public void DeregisterLiveBinding(string[] path, OnLiveBindingHandler<int> listener) =>
        PathToTreeNode(false, path)?.RemoveIntListener(listener);

    /// <summary>Removes one registration of the string listener; a path never used stays absent.</summary>
    public void DeregisterLiveBinding(string[] path, OnLiveBindingHandler<string?> listener) =>
        PathToTreeNode(false, path)?.RemoveStringListener(listener);

    /// <summary>Removes one registration of the bool listener; a path never used stays absent.</summary>
    public void DeregisterLiveBinding(string[] path, OnLiveBindingHandler<bool> listener) =>
        PathToTreeNode(false, path)?.RemoveBoolListener(listener);

    /// <summary>Removes one registration of the children listener; a path never used stays absent.</summary>
    public void DeregisterLiveBinding(string[] path, OnLiveBindingHandler<IReadOnlyList<LiveBindingEventTreeNode>> listener) =>
        PathToTreeNode(false, path)?.RemoveChildrenListener(listener);

    /// <summary>Removes one registration of the float listener; a path never used stays absent.</summary>
    public void DeregisterLiveBindingFloat(string[] path, OnLiveBindingHandler<float> listener) =>
        PathToTreeNode(false, path)?.RemoveFloatListener(listener);

    /// <summary>Removes one registration of the sprite listener; a path never used stays absent.</summary>
    public void DeregisterLiveBindingSprite(string[] path, OnLiveBindingHandler<string?> listener) =>
        PathToTreeNode(false, path)?.RemoveSpriteListener(listener);

    /// <summary>Removes one registration of the colour listener; a path never used stays absent.</summary>
    public void DeregisterLiveBindingColour(string[] path, OnLiveBindingHandler<Colour> listener) =>
        PathToTreeNode(false, path)?.RemoveColourListener(listener);

    // An identifier holding "." would make its joined key collide with a deeper path, so such
    // lookups skip the cache and resolve segment by segment.
    private static bool IsCacheable(string identifier) => !identifier.Contains('.', StringComparison.Ordinal);

    private Span<char> KeySpace(int length)
    {
        if (keyBuffer.Length < length)
        {
            keyBuffer = new char[Math.Max(length, keyBuffer.Length * 2)];
        }

        return keyBuffer.AsSpan(0, length);
    }
}
