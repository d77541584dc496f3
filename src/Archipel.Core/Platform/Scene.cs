using System.Collections.Concurrent;
using System.Threading;

namespace Archipel.Platform;

/// <summary>
/// One running game world: its device services, its managers in creation order, and the
/// class-level values of its types (the singletons' slots, the clock's tick count).
/// <para>
/// The current scene is ambient (an <see cref="AsyncLocal{T}"/>), so every test can build a scene
/// of its own and tests run in parallel without sharing state. Creating a scene makes it current
/// for the calling flow; disposing it destroys its managers in reverse order and restores the
/// scene that was current before.
/// </para>
/// </summary>
public sealed class Scene : IDisposable
{
    private static readonly AsyncLocal<Scene?> CurrentScene = new();

    private readonly List<Manager> managers = [];

    // The managers as a frame walks them, copied again only after one joins or leaves: a manager
    // made or destroyed during the walk changes the list, not the walk.
    private Manager[]? walked;
    private readonly List<Manager> waitingToStart = [];
    // A save on the worker reads class states while the frame may make one for the first time.
    private readonly ConcurrentDictionary<Type, object> classState = new();
    private readonly Scene? previous;
    private bool started;
    private bool disposed;

    public Scene(PlatformServices platform)
    {
        Platform = platform;
        previous = CurrentScene.Value;
        CurrentScene.Value = this;
    }

    /// <summary>The scene of the calling flow, or null outside any scene.</summary>
    public static Scene? Current => CurrentScene.Value;

    /// <summary>The scene of the calling flow; fails clearly when there is none.</summary>
    public static Scene Require =>
        CurrentScene.Value ?? throw new InvalidOperationException("No scene is active on this flow; create a Scene first.");

    public PlatformServices Platform { get; }

    /// <summary>True once the application was told it quits; objects destroyed then skip their grid clean-up.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>True from the start of <see cref="Dispose"/>: the managers are about to go.</summary>
    public bool IsDisposing { get; private set; }

    /// <summary>The managers alive in this scene, in creation order.</summary>
    public IReadOnlyList<Manager> Managers => managers;

    /// <summary>
    /// The class-level values of type <typeparamref name="T"/> in this scene, created on first use.
    /// They outlive any one manager instance (a new game keeps them) but not the scene.
    /// </summary>
    public T ClassState<T>()
        where T : class, new()
    {
        return (T)classState.GetOrAdd(typeof(T), static _ => new T());
    }

    /// <summary>
    /// Starts every manager once, in creation order, including any a start creates. A manager created
    /// into the scene after this starts at the beginning of the next <see cref="Update"/>, before any
    /// manager's update of that frame: never from inside its own constructor, where the derived
    /// class has not yet set its fields.
    /// </summary>
    public void Start()
    {
        if (started)
        {
            return;
        }

        started = true;
        waitingToStart.AddRange(managers);
        StartWaiting();
    }

    /// <summary>One frame: the start of managers created since the last frame, then every manager's update, in creation order.</summary>
    public void Update(float deltaTime)
    {
        StartWaiting();
        foreach (var manager in walked ??= [.. managers])
        {
            if (!manager.IsDestroyed)
            {
                manager.Update(deltaTime);
            }
        }
    }

    public void ApplicationPause(bool paused)
    {
        foreach (var manager in managers.ToArray())
        {
            manager.OnApplicationPause(paused);
        }
    }

    public void ApplicationFocus(bool focused)
    {
        foreach (var manager in managers.ToArray())
        {
            manager.OnApplicationFocus(focused);
        }
    }

    public void ApplicationQuit()
    {
        IsQuitting = true;
        foreach (var manager in managers.ToArray())
        {
            manager.OnApplicationQuit();
        }
    }

    /// <summary>Destroys the scene objects, then the managers in reverse creation order, and leaves the scene.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        IsDisposing = true;

        // Objects go first, while the managers they deregister from still exist.
        SceneObjectRegistry.Of(this).DestroyAll();
        for (var i = managers.Count - 1; i >= 0; i--)
        {
            if (i < managers.Count)
            {
                managers[i].Destroy();
            }
        }

        if (CurrentScene.Value == this)
        {
            CurrentScene.Value = previous;
        }
    }

    internal void Add(Manager manager)
    {
        managers.Add(manager);
        walked = null;
        if (started)
        {
            waitingToStart.Add(manager);
        }
    }

    internal void Remove(Manager manager)
    {
        managers.Remove(manager);
        walked = null;
        waitingToStart.Remove(manager);
    }

    private void StartWaiting()
    {
        // A start may create or destroy managers: one made joins the end and starts in this same
        // round, after its constructor; one destroyed leaves the list and never starts.
        while (waitingToStart.Count > 0)
        {
            var next = waitingToStart[0];
            waitingToStart.RemoveAt(0);
            next.RunStart();
        }
    }
}
