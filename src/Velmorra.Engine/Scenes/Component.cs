/*
 * Forms the base of whatever is attached to a game object: empty lifecycle hooks to override,
 * state flags for the engine, and shortcuts to the object and its host. Lookups go through
 * GameObject and services through Host, so nearly everything here depends on the component having
 * been attached first.
 */
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Input;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Timing;

namespace Velmorra.Engine.Scenes;

/// <summary>
/// A piece of behaviour or data on a game object. The engine calls the lifecycle steps in the
/// frame order of the host; override only what a component needs (only overriders are called).
/// </summary>
public abstract class Component
{
    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    /// <summary>
    /// Lookups on the game object skip a component once this is set, even while it is still in the
    /// component list.
    /// </summary>
    internal bool Destroyed;
    internal bool DestroyQueued;

    /// <summary>
    /// Assigned by GameObject when it attaches the component, which is after the constructor has
    /// run. Constructors and field initializers therefore cannot use Transform, Host or the
    /// services; Awake is the earliest hook meant for that.
    /// </summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public EngineHost Host => GameObject.Host;

    public bool IsDestroyed => Destroyed;

    /// <summary>Non-behaviours are always enabled.</summary>
    public virtual bool IsEnabledSelf => true;

    /// <summary>
    /// Needs both the object active through all its parents and the component's own flag, which
    /// Behaviour overrides with its enabled state.
    /// </summary>
    public bool IsActiveAndEnabled => !Destroyed && GameObject.ActiveInHierarchy && IsEnabledSelf;

    protected GameTime Time => Host.Time;

    protected InputRegistry Input => Host.Input;

    protected RandomSource Random => Host.Random;

    protected DebugLog Debug => Host.Log;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Destroys after the current frame's step.</summary>
    protected void Destroy(GameObject target) => Host.Destroy(target);

    protected void Destroy(Component target) => Host.Destroy(target);

    protected void Destroy(GameObject target, float delaySeconds) => Host.Destroy(target, delaySeconds);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>
    /// The null check lets a component that is not yet attached be printed, as "/Light" for
    /// example.
    /// </summary>
    public override string ToString() => $"{GameObject?.Name}/{GetType().Name}";
}
