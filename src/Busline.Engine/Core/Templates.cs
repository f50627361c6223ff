using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// A template of a scene object that the game copies at run time (a bus, a prop). Each copy is a fresh
/// object tree built by <c>fill</c> on an inactive root that already stands at its place; the root is
/// switched on only when the tree is complete, so its components are created with every child in place
/// and the final pose set.
/// </summary>
public sealed class GameObjectTemplate
{
    private readonly Action<GameObject> _fill;

    public GameObjectTemplate(string name, Action<GameObject> fill)
    {
        this.name = name;
        _fill = fill;
    }

    public string name { get; }

    /// <summary>Copies made from this template so far.</summary>
    public int InstanceCount { get; private set; }

    /// <summary>A copy at a world position and rotation, optionally under a parent (keeping the world pose).</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(position, rotation);
        _fill(go);
        InstanceCount++;
        go.SetActive(true);
        return go;
    }

    /// <summary>A copy at a transform's position and rotation.</summary>
    public GameObject Instantiate(Transform place) => Instantiate(place.position, place.rotation);

    public override string ToString() => $"template {name}";
}

/// <summary>Unity-style entry point for copying templates.</summary>
public static class Templates
{
    public static GameObject Instantiate(GameObjectTemplate template, Vector3 position, Quaternion rotation) =>
        template.Instantiate(position, rotation);
}
