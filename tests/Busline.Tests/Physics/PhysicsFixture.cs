using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;

namespace Busline.Tests.Physics;

/// <summary>Small scene pieces for physics tests.</summary>
internal static class PhysicsFixture
{
    /// <summary>A fresh headless world with the error counters at zero.</summary>
    public static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        Log.ResetCounters();
        return host;
    }

    /// <summary>A flat static slab whose top is at y = <paramref name="top"/>.</summary>
    public static BoxCollider Ground(float top = 0f, float size = 200f)
    {
        var go = new GameObject("Ground");
        go.transform.position = new Vector3(0f, top - 0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        return box;
    }

    public static Rigidbody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static BoxCollider Trigger(Vector3 position, Vector3 size, string name = "Volume")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return box;
    }

    /// <summary>A quad of two triangles facing up, <paramref name="half"/> metres each way from the origin.</summary>
    public static Mesh UpQuad(float half)
    {
        return new Mesh("quad")
        {
            vertices = new[]
            {
                new Vector3(-half, 0, -half), new Vector3(half, 0, -half), new Vector3(half, 0, half), new Vector3(-half, 0, half),
            },
            // Counter-clockwise seen from above.
            triangles = new[] { 0, 3, 2, 0, 2, 1 },
        };
    }
}

/// <summary>Counts the contact hooks its object receives.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();
    public int Stays;

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.name);
    protected internal override void OnTriggerStay(Collider other) => Stays++;
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("hit " + collision.gameObject.name);
        Collisions.Add(collision);
    }
}
