/*
 * Ties components, a transform and a scene together and keeps a cached flag telling whether the
 * object is active in the hierarchy. Construction lists the object as a scene root and registers
 * it with World; parenting then moves it off the root list. SetActive and Transform.SetParent both
 * end in RefreshActivation, which walks down the subtree and lets World run the hooks where the
 * state changed. Destruction is queued in World, and the Destroyed flags make queries skip objects
 * and components that are still listed.
 */
using System.Numerics;
using Busline.Engine.Scenes;

namespace Busline.Engine;

/// <summary>
/// A scene object: name, tag, transform, own active flag and components. It is active in the hierarchy
/// when it and every parent are active. New objects belong to the active scene.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own flag combined with the parents' state. ApplyActivation maintains
    /// it, so reading it needs no walk up the tree.
    /// </summary>
    private bool _activeInHierarchy;
    /// <summary>
    /// Authoritative on a root. On a child it is a copy taken at parenting, which is why the scene
    /// property reads through the root.
    /// </summary>
    private Scene _scene;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
        _scene = SceneManager.SceneForNewObjects;
        _scene.AddRoot(this);
        // A new object is a root with its own flag on, so it is active at once. There are no
        // components yet, hence no hooks to call.
        _activeInHierarchy = true;
        World.Register(this);
    }

    public GameObject(string name, Transform? parent) : this(name)
    {
        // The object starts as an active root, and parenting without keeping the world pose leaves
        // its local pose at the defaults. Under an inactive parent this call also switches the
        // cached active state off.
        if (parent != null) transform.SetParent(parent, false);
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy && !Destroyed;
    /// <summary>
    /// DontDestroyOnLoad rewrites the scene field of the root alone, so a descendant has to ask its
    /// root to get the current answer.
    /// </summary>
    public Scene scene => transform.parent == null ? _scene : transform.root.gameObject._scene;
    public IReadOnlyList<Component> Components => _components;

    internal bool Destroyed;
    internal bool DestroyQueued;

    /// <summary>False once destroyed (the request counts, not only the end of the frame).</summary>
    public bool IsAlive => !Destroyed;

    public static bool IsLive(GameObject? go) => go is not null && !go.Destroyed;

    public bool CompareTag(string t) => tag == t;

    /// <summary>
    /// Under an inactive parent this merely stores the flag: the hierarchy state is false before
    /// and after, so no hooks run. The stored value counts later, when ApplyActivation reaches this
    /// object from the parent.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || Destroyed) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        RefreshActivation(was);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component created elsewhere (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    /// <summary>
    /// Links the component to its object and looks up its hooks before World sees it, since
    /// activation may run hooks that use gameObject. On an inactive object the component is just
    /// registered, and ApplyActivation activates it when the object is switched on.
    /// </summary>
    private void Attach(Component c)
    {
        if (Destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        c.gameObject = this;
        c.Hooks = World.HooksOf(c.GetType());
        _components.Add(c);
        World.RegisterComponent(c);
        if (activeInHierarchy) World.Activate(c);
    }

    /// <summary>
    /// Returns the first match in the order of attachment. T may be an interface or a base class,
    /// and disabled components count as matches; destroyed ones are skipped even while still in the
    /// list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (!c.Destroyed && c is T t) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The null-forgiving mark only quiets the compiler: when this method returns false,
        // component is null.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (!c.Destroyed && c is T t) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Searches depth first, starting with this object, so a match deep under the first child wins
    /// over one directly on the second child. Unless inactive objects are included, an inactive
    /// object ends the search of its whole branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Adds matches to one shared list in depth-first order, each parent ahead of its children. A
    /// destroyed object cuts off its branch even when inactive ones are included.
    /// </summary>
    private static void Collect<T>(GameObject go, List<T> into, bool includeInactive) where T : class
    {
        if (go.Destroyed || (!includeInactive && !go.activeInHierarchy)) return;
        foreach (var c in go._components)
        {
            if (!c.Destroyed && c is T t) into.Add(t);
        }
        foreach (var child in go.transform.Children) Collect(child.gameObject, into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and doesn't check activity, so a component on an inactive
        // ancestor is found too.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- static queries ------------------------------------------------------------------------

    /// <summary>The first active object with this name in any loaded scene.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var go in World.Objects)
        {
            if (!go.Destroyed && go.activeInHierarchy && go.name == name) return go;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in World.Objects)
        {
            if (!go.Destroyed && go.activeInHierarchy && go.tag == tag) return go;
        }
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in World.Objects)
        {
            if (!go.Destroyed && go.activeInHierarchy && go.tag == tag) list.Add(go);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Takes the first match in the order of World.Objects, which need not follow the hierarchy.
    /// Children are tested as entries of their own, so there is no descent here.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in World.Objects)
        {
            if (go.Destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in World.Objects)
        {
            if (go.Destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            // Goes through the component list instead of calling GetComponent, so an object
            // carrying two matches contributes both.
            foreach (var c in go._components)
            {
                if (!c.Destroyed && c is T t) list.Add(t);
            }
        }
        return list.ToArray();
    }

    /// <summary>Destroys the object and its children at the end of the frame; it gets no hooks from now on.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.Destroyed) return;
        World.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.Destroyed) return;
        World.QueueDestroy(component);
    }

    /// <summary>Marks a root object (or the root of this object) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // Passing a child moves its whole tree, because scenes list roots. The root must leave the
        // old scene's list before the field is overwritten, as the field is the way to that list.
        var root = obj.transform.root.gameObject;
        root._scene.RemoveRoot(root);
        root._scene = SceneManager.PersistentScene;
        root._scene.AddRoot(root);
    }

    // ---- internals -----------------------------------------------------------------------------

    internal List<Component> ComponentList => _components;

    /// <summary>
    /// Transform.SetParent calls this after changing the parent link, which decides the branch
    /// taken. When a parent was gained, the object leaves the root list of its old scene first and
    /// then adopts the scene of its new root.
    /// </summary>
    internal void OnParentChanged()
    {
        // Roots are listed by their scene; children are reached through their root.
        if (transform.parent == null)
        {
            _scene.AddRoot(this);
        }
        else
        {
            _scene.RemoveRoot(this);
            _scene = transform.root.gameObject._scene;
        }
    }

    /// <summary>
    /// Changes the field alone; the root lists of both scenes are left to the caller.
    /// </summary>
    internal void MoveToScene(Scene s) => _scene = s;

    /// <summary>Recomputes the hierarchy state of this subtree and calls the hooks of what changed.</summary>
    internal void RefreshActivation(bool wasActive)
    {
        // The parent's cached state already sums up everything above it, so one level is enough.
        // The caller passes the state from before its change, since that can't be worked out again
        // once the flag or parent is new.
        bool now = _activeSelf && (transform.parent == null || transform.parent.gameObject.activeInHierarchy) && !Destroyed;
        if (now == wasActive)
        {
            // Children may still differ (a reparent under an inactive parent is handled by their own values).
            return;
        }
        ApplyActivation(now);
    }

    /// <summary>
    /// Switches this object first and then its children, so a parent's components are activated
    /// before those below. A child whose own flag is off keeps its state false, and its branch is
    /// left alone when the parent is switched on.
    /// </summary>
    private void ApplyActivation(bool now)
    {
        bool was = _activeInHierarchy;
        // Set before any hook runs, so hooks see the new state. A component added by a hook is
        // thus activated by Attach, and being absent from the copied array it isn't activated
        // again by this loop.
        _activeInHierarchy = now;
        if (was != now)
        {
            if (now)
            {
                foreach (var c in _components.ToArray())
                {
                    // A hook of an earlier component may switch the object off again; the flag is
                    // reread so that the remaining components aren't activated on an inactive
                    // object.
                    if (!c.Destroyed && _activeInHierarchy) World.Activate(c);
                }
            }
            else
            {
                Scheduler.StopAllOnObject(this);
                foreach (var c in _components.ToArray())
                {
                    if (!c.Destroyed) World.CallDisable(c);
                }
            }
        }
        // Iterates over a copy, because hooks run below may reparent or reorder the children.
        foreach (var child in transform.Children.ToArray())
        {
            var cg = child.gameObject;
            bool childNow = now && cg._activeSelf && !cg.Destroyed;
            if (cg._activeInHierarchy != childNow) cg.ApplyActivation(childNow);
        }
    }

    /// <summary>
    /// Flags the object, its components and all descendants, so they read as not alive immediately.
    /// It calls no hooks and leaves the lists intact.
    /// </summary>
    internal void MarkDestroyedTree()
    {
        Destroyed = true;
        foreach (var c in _components) c.Destroyed = true;
        foreach (var child in transform.Children) child.gameObject.MarkDestroyedTree();
    }

    internal void DetachFromScene() => _scene.RemoveRoot(this);

    /// <summary>
    /// Only takes the component off the list; no hook is called and its flags stay as they are.
    /// </summary>
    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => name;

    /// <summary>Creates an object with a parent and a local position in one call.</summary>
    public static GameObject Create(string name, Transform? parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }
}
