/*
 * Drives the life of components from first activation to destruction, with GameLoop.Frame calling
 * the per-frame steps. Activate runs OnCreate and then CallEnable, which queues the component for
 * RunStarts; the update, GUI and pause passes walk a shared array from Snapshot and pick
 * components by their hook mask. Destroying has two stages: QueueDestroy marks the target at once,
 * and FlushDestroys later runs the closing hooks and detaches it. Dead entries stay in the lists
 * until a dirty flag makes the next reader sweep them out. An exception from a hook is logged, so
 * the remaining components still get their turn.
 */
using System.Reflection;
using Busline.Engine.Logging;
using Busline.Engine.Scenes;

namespace Busline.Engine;

/// <summary>
/// Every live object and component, the start queue, deferred destroys and the per-frame dispatch of
/// update hooks. Lists are never changed while they are walked: additions wait for the next walk.
/// </summary>
internal static class World
{
    private static readonly List<GameObject> _objects = new();
    private static readonly List<Component> _components = new();
    private static readonly List<Component> _startQueue = new();
    private static readonly List<GameObject> _destroyObjects = new();
    private static readonly List<Component> _destroyComponents = new();
    private static readonly Dictionary<Type, HookMask> _hookCache = new();
    private static Component[] _snapshot = Array.Empty<Component>();
    private static bool _snapshotDirty = true;
    private static bool _objectsDirty;

    public static IReadOnlyList<GameObject> Objects
    {
        get
        {
            if (_objectsDirty)
            {
                // An object whose destroy is still queued stays listed until FinishObject clears
                // DestroyQueued and sets the dirty flag again.
                _objects.RemoveAll(o => o.Destroyed && !o.DestroyQueued);
                _objectsDirty = false;
            }
            return _objects;
        }
    }

    /// <summary>
    /// Destroyed components are counted until the next Snapshot rebuild removes them.
    /// </summary>
    public static int ComponentCount => _components.Count;

    public static void Register(GameObject go) => _objects.Add(go);

    public static void RegisterComponent(Component c)
    {
        _components.Add(c);
        _snapshotDirty = true;
    }

    /// <summary>
    /// Reflection runs once per type, then the cache answers. A type overriding OnUpdate and OnGui
    /// gets Update | Gui, so the other passes skip it with one bit test.
    /// </summary>
    public static HookMask HooksOf(Type t)
    {
        if (_hookCache.TryGetValue(t, out var mask)) return mask;
        mask = HookMask.None;
        if (Overrides(t, "OnUpdate")) mask |= HookMask.Update;
        if (Overrides(t, "OnLateUpdate")) mask |= HookMask.LateUpdate;
        if (Overrides(t, "OnGui")) mask |= HookMask.Gui;
        if (Overrides(t, "OnAppPause")) mask |= HookMask.AppPause;
        _hookCache[t] = mask;
        return mask;
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // Without an override the lookup finds Component's own method. An override inherited from
        // a class in between counts too, because that class is then the declaring type.
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>First activation creates the component; every activation enables it.</summary>
    public static void Activate(Component c)
    {
        if (!c.Awakened)
        {
            // Set before the hook, so an activation from inside OnCreate cannot run OnCreate a
            // second time.
            c.Awakened = true;
            Call(c, static x => x.OnCreate(), "OnCreate");
            // OnCreate may have destroyed the component or deactivated its object; in the latter
            // case a later activation enables it.
            if (c.Destroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c.enabled) CallEnable(c);
    }

    public static void CallEnable(Component c)
    {
        // EnabledCalled pairs the hooks: OnEnable does not repeat until CallDisable has cleared
        // the flag.
        if (c.EnabledCalled || c.Destroyed) return;
        c.EnabledCalled = true;
        Call(c, static x => x.OnEnable(), "OnEnable");
        // StartQueued keeps a component that is disabled and enabled again before its start from
        // entering the queue twice.
        if (!c.Started && !c.StartQueued && !c.Destroyed)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    public static void CallDisable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    public static void RunStarts()
    {
        // Starts may create components that need starting too: keep going until the queue is empty.
        int guard = 0;
        // Each round starts what the previous one queued. After 64 rounds the rest stays queued
        // for the next call, so starts that keep creating components cannot hang the frame.
        while (_startQueue.Count > 0 && guard++ < 64)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in batch)
            {
                c.StartQueued = false;
                if (c.Started || c.Destroyed) continue;
                if (!c.isActiveAndEnabled)
                {
                    continue; // queued again on its next enable
                }
                // Set before the hook, so an OnStart that throws is logged and not retried.
                c.Started = true;
                Call(c, static x => x.OnStart(), "OnStart");
            }
        }
    }

    /// <summary>
    /// A rebuild makes a new array, so a pass already under way finishes on its old one. That array
    /// may hold components that have since been disabled or destroyed, which is why the passes
    /// check state at every step.
    /// </summary>
    private static Component[] Snapshot()
    {
        if (_snapshotDirty)
        {
            _components.RemoveAll(static c => c.Destroyed);
            _snapshot = _components.ToArray();
            _snapshotDirty = false;
        }
        return _snapshot;
    }

    public static void RunUpdates()
    {
        foreach (var c in Snapshot())
        {
            if ((c.Hooks & HookMask.Update) == 0 || !c.Started || !c.isActiveAndEnabled) continue;
            try { c.OnUpdate(); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnUpdate"); }
        }
    }

    public static void RunLateUpdates()
    {
        foreach (var c in Snapshot())
        {
            if ((c.Hooks & HookMask.LateUpdate) == 0 || !c.Started || !c.isActiveAndEnabled) continue;
            try { c.OnLateUpdate(); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnLateUpdate"); }
        }
    }

    public static void RunGui()
    {
        foreach (var c in Snapshot())
        {
            // Started is not asked for here: a component enabled during OnUpdate can get OnGui in
            // that same frame, while its OnStart waits for the next.
            if ((c.Hooks & HookMask.Gui) == 0 || !c.isActiveAndEnabled) continue;
            try { c.OnGui(); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnGui"); }
        }
    }

    public static void BroadcastAppPause(bool paused)
    {
        foreach (var c in Snapshot())
        {
            // Disabled and inactive components hear about a pause too; having been through
            // Activate is enough.
            if ((c.Hooks & HookMask.AppPause) == 0 || c.Destroyed || !c.Awakened) continue;
            try { c.OnAppPause(paused); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnAppPause"); }
        }
    }

    public static void QueueDestroy(GameObject go)
    {
        go.DestroyQueued = true;
        _destroyObjects.Add(go);
        // From now on the object and its children read as gone and get no hooks.
        go.MarkDestroyedTree();
    }

    public static void QueueDestroy(Component c)
    {
        c.Destroyed = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Carries out the destroys requested during the frame.</summary>
    public static void FlushDestroys()
    {
        int guard = 0;
        // OnDisable and OnDestroy may queue more destroys, which the next round picks up because
        // the queues are copied and cleared first. After 16 rounds the remainder waits for the
        // next flush.
        while ((_destroyObjects.Count > 0 || _destroyComponents.Count > 0) && guard++ < 16)
        {
            var comps = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in comps)
            {
                FinishComponent(c);
                c.gameObject.RemoveComponent(c);
            }
            var objs = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var go in objs) FinishObject(go);
        }
    }

    /// <summary>Destroys an object tree at once (scene unloads).</summary>
    public static void DestroyImmediate(GameObject go)
    {
        go.DestroyQueued = true;
        go.MarkDestroyedTree();
        FinishObject(go);
    }

    private static void FinishObject(GameObject go)
    {
        // Skips an object queued twice, or a queued child already finished along with its parent.
        if (!go.DestroyQueued) return;
        go.DestroyQueued = false;
        foreach (var child in go.transform.Children.ToArray())
        {
            // Only the root was flagged, so each child needs the flag to pass the check above.
            // Children finish first: for A > B > C the hooks run on C, then B, then A.
            child.gameObject.DestroyQueued = true;
            FinishObject(child.gameObject);
        }
        Scheduler.StopAllOnObject(go);
        foreach (var c in go.ComponentList.ToArray()) FinishComponent(c);
        if (go.transform.parent != null) go.transform.SetParentRaw(null);
        else go.DetachFromScene();
        _objectsDirty = true;
        _snapshotDirty = true;
    }

    private static void FinishComponent(Component c)
    {
        Scheduler.StopAll(c);
        DelayedCalls.Cancel(c, null);
        // A component that was never activated had no OnCreate, so it gets no closing hooks
        // either.
        if (c.Awakened)
        {
            if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                // Destroyed is already set by now, and Call would skip the hook.
                CallDespiteDestroyed(c, static x => x.OnDisable(), "OnDisable");
            }
            CallDespiteDestroyed(c, static x => x.OnDestroy(), "OnDestroy");
        }
        _snapshotDirty = true;
    }

    private static void Call(Component c, Action<Component> hook, string what)
    {
        if (c.Destroyed) return;
        try { hook(c); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{what}"); }
    }

    private static void CallDespiteDestroyed(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{what}"); }
    }

    public static void Reset()
    {
        foreach (var go in _objects.ToArray())
        {
            // Roots take their children with them. The walk uses a copy because closing hooks may
            // register new objects.
            if (go.transform.parent == null && !go.Destroyed) DestroyImmediate(go);
        }
        _objects.Clear();
        _components.Clear();
        _startQueue.Clear();
        _destroyObjects.Clear();
        _destroyComponents.Clear();
        _snapshot = Array.Empty<Component>();
        // The hook cache is kept, since a type's overrides do not change between games.
        _snapshotDirty = true;
        _objectsDirty = false;
    }
}
