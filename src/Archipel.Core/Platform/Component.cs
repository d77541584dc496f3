namespace Archipel.Platform;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. Its steps run in this order: <see cref="Awake"/>
/// when it is added to a live object (or when its object is instantiated), <see cref="OnEnable"/> whenever
/// its object becomes active in the hierarchy, <see cref="Start"/> once, on the first frame its object is
/// active, then <see cref="Update"/> every frame it is active; <see cref="OnDisable"/> when the object
/// goes inactive and <see cref="OnDestroy"/> when the component or its object is destroyed.
/// <para>
/// Components in a template (see <see cref="SceneObject.CreateTemplate"/>) run none of these steps;
/// their copies do.
/// </para>
/// <para>
/// Copying rule for <see cref="SceneObject.Instantiate"/>: a copy starts as a memberwise copy of the
/// original. Value fields and immutable references (strings, records) may be shared; every mutable
/// reference field (lists, arrays, dictionaries, <c>WidgetEvent</c>s) must be replaced in
/// <see cref="OnCloned"/> by a copy of its own, and references to objects or components inside the
/// copied tree remapped through the map, or the copy and the original will change each other.
/// </para>
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;

    /// <summary>The object this component is attached to; fails before it is attached.</summary>
    public SceneObject SceneObject =>
        sceneObject ?? throw new InvalidOperationException(GetType().Name + " is not attached to a scene object.");

    /// <summary>True once attached to an object (and still attached).</summary>
    public bool IsAttached => sceneObject is not null;

    public bool IsDestroyed { get; private set; }

    /// <summary>True once <see cref="Start"/> has run.</summary>
    public bool HasStarted { get; private set; }

    internal bool HasAwoken { get; private set; }

    internal bool IsEnabledCalled { get; private set; }

    /// <summary>Active in hierarchy, attached and not destroyed: the state in which it updates.</summary>
    public bool IsActiveAndAlive => sceneObject is { ActiveInHierarchy: true } && !IsDestroyed;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>Destroys this component now: it leaves its object and gets its disable and destroy steps.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        sceneObject?.RemoveComponent(this);
        RunDestroy();
    }

    /// <summary>Runs once, when added to a live object or when its object was instantiated.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Runs once, on the first frame its object is active in the hierarchy.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Runs every frame its object is active, after every pending start of that frame.</summary>
    protected virtual void Update(float deltaTime)
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Called on a fresh copy made by <see cref="SceneObject.Instantiate"/>, after the whole tree was
    /// copied and before any creation step: give the copy its own mutable fields and remap references.
    /// </summary>
    protected virtual void OnCloned(Component original, InstantiateMap map)
    {
    }

    internal void Attach(SceneObject owner) => sceneObject = owner;

    internal void Detach() => sceneObject = null;

    internal Component CloneUnattached()
    {
        var copy = (Component)MemberwiseClone();
        copy.sceneObject = null;
        copy.IsDestroyed = false;
        copy.HasStarted = false;
        copy.HasAwoken = false;
        copy.IsEnabledCalled = false;
        return copy;
    }

    internal void RunCloned(Component original, InstantiateMap map)
    {
        try
        {
            OnCloned(original, map);
        }
        catch (Exception ex)
        {
            ErrorReports.Report(ex, Describe("OnCloned"));
        }
    }

    internal void RunAwake()
    {
        if (HasAwoken || IsDestroyed)
        {
            return;
        }

        HasAwoken = true;
        Guard(Step.Awake);
    }

    internal void RunEnable()
    {
        if (IsEnabledCalled || IsDestroyed || !HasAwoken)
        {
            return;
        }

        IsEnabledCalled = true;
        Guard(Step.OnEnable);
    }

    internal void RunDisable()
    {
        if (!IsEnabledCalled)
        {
            return;
        }

        IsEnabledCalled = false;
        Guard(Step.OnDisable);
    }

    internal void RunStart()
    {
        if (HasStarted || IsDestroyed || !HasAwoken)
        {
            return;
        }

        HasStarted = true;
        Guard(Step.Start);
    }

    internal void RunUpdate(float deltaTime)
    {
        if (!HasStarted || !IsActiveAndAlive)
        {
            return;
        }

        try
        {
            Update(deltaTime);
        }
        catch (Exception ex)
        {
            ErrorReports.Report(ex, Describe("Update"));
        }
    }

    /// <summary>Disable and destroy steps; the caller has already taken the component off its object.</summary>
    internal void RunDestroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        RunDisable();
        IsDestroyed = true;
        if (HasAwoken)
        {
            Guard(Step.OnDestroy);
        }
    }

    // One failing behaviour must not stop the others in the same pass. The step is named, not
    // passed as a delegate: a large island runs several steps on each of its many components.
    private void Guard(Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Awake:
                    Awake();
                    break;
                case Step.OnEnable:
                    OnEnable();
                    break;
                case Step.OnDisable:
                    OnDisable();
                    break;
                case Step.Start:
                    Start();
                    break;
                default:
                    OnDestroy();
                    break;
            }
        }
        catch (Exception ex)
        {
            ErrorReports.Report(ex, Describe(step.ToString()));
        }
    }

    private enum Step
    {
        Awake,
        OnEnable,
        OnDisable,
        Start,
        OnDestroy,
    }

    private string Describe(string stepName) =>
        GetType().Name + "." + stepName + " on " + (sceneObject?.FullPath ?? "(detached)");
}
