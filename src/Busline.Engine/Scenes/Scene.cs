/*
 * Keeps the list of root objects that SceneManager copies and destroys when it switches to another
 * scene.
 */
namespace Busline.Engine.Scenes;

/// <summary>A loaded scene: its build index, name and root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>
    /// Skips roots already destroyed but still listed, so it can return fewer than Roots; the new
    /// array is unaffected by later adds or removals.
    /// </summary>
    public GameObject[] GetRootGameObjects() => _roots.Where(r => !r.Destroyed).ToArray();

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public override string ToString() => $"{name} ({buildIndex})";
}
