using Archipel.Platform;

namespace Archipel.Foundation;

/// <summary>
/// Base of every scene-wide manager: the instance registers itself when created and
/// <see cref="Instance"/> returns it, or null once it has been destroyed.
/// </summary>
public abstract class Singleton<T> : Manager
    where T : Singleton<T>
{
    private readonly Slot slot;

    protected Singleton()
    {
        slot = Scene.ClassState<Slot>();
        if (slot.CachedInstance is not null && !slot.CachedInstance.IsDestroyed)
        {
            Log.Error("Singleton " + typeof(T).Name + " already created!");
        }

        slot.CachedInstance = (T)this;
    }

    /// <summary>The scene's instance; null before creation and for good once it was destroyed.</summary>
    public static T? Instance
    {
        get
        {
            var current = Scene.Current?.ClassState<Slot>();
            return current is null || current.IsDestroyed ? null : current.CachedInstance;
        }
    }

    /// <summary>
    /// The scene's instance, for code that cannot work without it; fails with the manager's name when
    /// the scene was composed without it, instead of letting the caller silently do nothing.
    /// </summary>
    public static T Require =>
        Instance ?? throw new InvalidOperationException(
            typeof(T).Name + " is not part of this scene: compose it (GameComposition) before anything that uses it.");

    /// <summary>True once the registered instance of this scene was destroyed.</summary>
    public static bool IsInstanceDestroyed => Scene.Current?.ClassState<Slot>().IsDestroyed ?? false;

    private protected override void Detach()
    {
        // A stale instance that was replaced must not unregister the live one.
        if (ReferenceEquals(slot.CachedInstance, this))
        {
            slot.IsDestroyed = true;
            slot.CachedInstance = null;
        }
    }

    private sealed class Slot
    {
        public T? CachedInstance;
        public bool IsDestroyed;
    }
}
