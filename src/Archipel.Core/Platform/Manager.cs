namespace Archipel.Platform;

/// <summary>
/// A scene-wide service with a lifecycle: created into the current scene, started once, updated
/// every frame, told about pause, focus and quit, destroyed with the scene.
/// </summary>
public abstract class Manager
{
    private bool startRan;

    protected Manager()
    {
        Scene = Scene.Require;
        Scene.Add(this);
    }

    /// <summary>The scene this manager lives in.</summary>
    public Scene Scene { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Destroys the manager now; its <see cref="OnDestroy"/> runs once.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        try
        {
            OnDestroy();
        }
        finally
        {
            Detach();
            Scene.Remove(this);
        }
    }

    /// <summary>
    /// Runs once, before the first frame this manager sees and always after its constructor: with
    /// the scene's start, or, for a manager created into a scene already started, at the beginning
    /// of the scene's next update.
    /// </summary>
    protected virtual void Start()
    {
    }

    /// <summary>Runs every frame with the frame's duration in seconds.</summary>
    public virtual void Update(float deltaTime)
    {
    }

    public virtual void OnApplicationPause(bool paused)
    {
    }

    public virtual void OnApplicationFocus(bool focused)
    {
    }

    public virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    private protected virtual void Detach()
    {
    }

    internal void RunStart()
    {
        if (startRan || IsDestroyed)
        {
            return;
        }

        startRan = true;
        Start();
    }
}
