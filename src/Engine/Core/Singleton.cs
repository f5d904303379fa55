namespace Engine;

/// <summary>
/// A long-lived service component with one live instance. The first copy becomes <see cref="Instance"/> (and, unless
/// <see cref="KeptAcrossLoads"/> is false, its object survives scene loads); a later copy destroys its own object at
/// creation and never touches the live instance. Static facades read <see cref="Instance"/> and return a neutral
/// value when it is null.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? sInstance;

    static Singleton() => StaticState.Register(static () => sInstance = null);

    /// <summary>The live instance, or null when there is none (never made, or destroyed).</summary>
    public static T? Instance => sInstance is not null && sInstance.Alive ? sInstance : null;

    /// <summary>True for a copy that found a live instance at creation and destroyed itself.</summary>
    protected bool IsDuplicate { get; private set; }

    /// <summary>Whether the live instance's object is kept across scene loads. Services that live with a scene say false.</summary>
    protected virtual bool KeptAcrossLoads => true;

    protected internal sealed override void OnCreated()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            IsDuplicate = true;
            SceneObject.Destroy(Object);
            return;
        }
        sInstance = (T)this;
        if (KeptAcrossLoads) Object.KeepAcrossLoads();
        OnInstanceCreated();
    }

    protected internal sealed override void OnDestroyed()
    {
        if (IsDuplicate) return;
        try
        {
            OnInstanceDestroyed();
        }
        finally
        {
            if (ReferenceEquals(sInstance, this)) sInstance = null;
        }
    }

    /// <summary>The created hook of the live instance (a duplicate never gets it).</summary>
    protected virtual void OnInstanceCreated() { }

    /// <summary>The destroyed hook of the live instance (a duplicate never gets it).</summary>
    protected virtual void OnInstanceDestroyed() { }
}
