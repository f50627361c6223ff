using Busline.Engine.Logging;

namespace Busline.Engine.Scenes;

/// <summary>
/// The build list (index, name, builder) and scene switching. A synchronous load takes effect at the end
/// of the frame; an asynchronous one moves its progress over several frames first. Objects marked to
/// survive scene loads live in a scene of their own that is never unloaded.
/// </summary>
public static class SceneManager
{
    /// <summary>Progress an asynchronous load gains per frame before it reaches 0.9.</summary>
    public const float AsyncProgressPerFrame = 0.075f;

    private sealed record Entry(int Index, string Name, Action<Scene> Build);

    private static readonly Dictionary<int, Entry> _build = new();
    private static Scene _active = new("Untitled", -1);
    private static Scene _persistent = new("DontDestroyOnLoad", -1);
    private static int? _pendingIndex;
    private static AsyncOperation? _async;
    private static Scene? _building;

    /// <summary>Raised after a scene has been built and made active.</summary>
    public static event Action<Scene>? sceneLoaded;

    public static int sceneCountInBuildSettings => _build.Count;
    internal static Scene PersistentScene => _persistent;
    internal static Scene SceneForNewObjects => _building ?? _active;
    public static bool IsLoading => _pendingIndex.HasValue || _async != null;

    public static void Register(int buildIndex, string name, Action<Scene> build) =>
        _build[buildIndex] = new Entry(buildIndex, name, build);

    public static Scene GetActiveScene() => _active;

    public static int BuildIndexOf(string name)
    {
        foreach (var e in _build.Values) if (e.Name == name) return e.Index;
        return -1;
    }

    public static void LoadScene(int buildIndex)
    {
        if (!_build.ContainsKey(buildIndex))
        {
            Log.Error($"Scene {buildIndex} is not in the build list.");
            return;
        }
        if (_async != null) _async.Cancelled = true;
        _async = null;
        _pendingIndex = buildIndex;
    }

    public static void LoadScene(string name)
    {
        int index = BuildIndexOf(name);
        if (index < 0) Log.Error($"Scene '{name}' is not in the build list.");
        else LoadScene(index);
    }

    public static AsyncOperation LoadSceneAsync(int buildIndex)
    {
        var op = new AsyncOperation(buildIndex);
        if (!_build.ContainsKey(buildIndex))
        {
            Log.Error($"Scene {buildIndex} is not in the build list.");
            op.Cancelled = true;
            return op;
        }
        if (_async != null) _async.Cancelled = true;
        _async = op;
        return op;
    }

    public static AsyncOperation LoadSceneAsync(string name) => LoadSceneAsync(BuildIndexOf(name));

    /// <summary>Called once per frame by the loop, after the late updates: moves loads on and switches.</summary>
    internal static void EndOfFrame()
    {
        if (_pendingIndex is int index)
        {
            _pendingIndex = null;
            Switch(index);
            return;
        }
        var op = _async;
        if (op == null) return;
        if (op.progress < 0.9f)
        {
            op.progress = MathF.Min(0.9f, op.progress + AsyncProgressPerFrame);
            return;
        }
        if (!op.allowSceneActivation) return;
        _async = null;
        Switch(op.BuildIndex);
        try { op.Complete(); }
        catch (Exception e) { Log.Exception(e, "scene load completed listener"); }
    }

    private static void Switch(int index)
    {
        var entry = _build[index];
        var old = _active;
        var scene = new Scene(entry.Name, entry.Index);
        // The new scene is current before the old one is torn down, so that anything created by an
        // OnDestroy hook belongs to the new scene instead of lingering in the unloaded one.
        _active = scene;
        _building = scene;
        foreach (var root in old.Roots.ToArray())
        {
            if (!root.Destroyed) World.DestroyImmediate(root);
        }
        old.isLoaded = false;
        try { entry.Build(scene); }
        catch (Exception e) { Log.Exception(e, $"building scene {entry.Name}"); }
        finally { _building = null; }
        if (sceneLoaded is { } handlers)
        {
            // One failing listener must not keep the others from hearing of the new scene.
            foreach (var handler in handlers.GetInvocationList())
            {
                try { ((Action<Scene>)handler)(scene); }
                catch (Exception e) { Log.Exception(e, $"sceneLoaded listener for {entry.Name}"); }
            }
        }
    }

    /// <summary>Builds a scene at once (host start-up and tests).</summary>
    public static void LoadSceneImmediate(int buildIndex)
    {
        if (!_build.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        _pendingIndex = null;
        Switch(buildIndex);
    }

    internal static void Reset()
    {
        _build.Clear();
        _active = new Scene("Untitled", -1);
        _persistent = new Scene("DontDestroyOnLoad", -1);
        _pendingIndex = null;
        _async = null;
        _building = null;
        sceneLoaded = null;
    }
}
