using System.Collections;
using Busline.Engine.Physics;

namespace Busline.Engine;

/// <summary>
/// Base of every scene component. The engine calls the hooks in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active in the hierarchy (at once if it already is);</item>
/// <item><see cref="OnEnable"/> each time the object becomes active in the hierarchy (and the component is enabled);</item>
/// <item><see cref="OnStart"/> once, before the first <see cref="OnUpdate"/>;</item>
/// <item>every frame: <see cref="OnUpdate"/>, then routines, then delayed calls, then <see cref="OnLateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when the object leaves the hierarchy's active set, or the component is disabled;</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which the object or component was destroyed.</item>
/// </list>
/// Physics contact hooks run inside the fixed steps at the start of a frame; <see cref="OnGui"/> runs after drawing.
/// A destroyed component receives no further hooks and reads as not alive at once.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool Awakened;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal bool StartQueued;
    internal HookMask Hooks;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }
    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>False once the component or its object has been destroyed (even before the end of the frame).</summary>
    public bool IsAlive => !Destroyed;

    /// <summary>True when <paramref name="c"/> refers to a component that has not been destroyed.</summary>
    public static bool IsLive(Component? c) => c is not null && !c.Destroyed;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Destroyed || !Awakened || !gameObject.activeInHierarchy) return;
            if (value) World.CallEnable(this);
            else World.CallDisable(this);
        }
    }

    public bool isActiveAndEnabled => !Destroyed && _enabled && gameObject.activeInHierarchy;

    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // ---- hooks -------------------------------------------------------------------------------
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnGui() { }
    protected internal virtual void OnAppPause(bool paused) { }

    // ---- routines and delayed calls ----------------------------------------------------------

    /// <summary>
    /// Starts a routine owned by this component's object: it runs to its first yield at once and stops
    /// when the object becomes inactive or is destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Scheduler.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Scheduler.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time, even while inactive.</summary>
    public void Invoke(Action action, float seconds) => DelayedCalls.Add(this, action, seconds, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float rate) =>
        DelayedCalls.Add(this, action, delay, MathF.Max(rate, 0.0001f));

    public void CancelInvoke() => DelayedCalls.Cancel(this, null);
    public void CancelInvoke(Action action) => DelayedCalls.Cancel(this, action);
    public bool IsInvoking() => DelayedCalls.IsInvoking(this, null);
    public bool IsInvoking(Action action) => DelayedCalls.IsInvoking(this, action);

    // ---- object helpers ------------------------------------------------------------------------
    public static void Destroy(GameObject? obj) => GameObject.Destroy(obj);
    public static void Destroy(Component? component) => GameObject.Destroy(component);
    public static void DontDestroyOnLoad(GameObject obj) => GameObject.DontDestroyOnLoad(obj);

    public override string ToString() => $"{GetType().Name} on {(gameObject is null ? "?" : gameObject.name)}";
}

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    Gui = 4,
    AppPause = 8,
}
