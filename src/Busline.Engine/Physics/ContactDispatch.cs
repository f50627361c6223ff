/*
 * Delivers contact events synchronously: the two public entry points pick the receiving objects,
 * and Send copies each one's components and runs the matching hook. The copies share one static
 * list used as a stack, so a hook that causes another dispatch appends above entries still being
 * walked.
 */
using Busline.Engine.Logging;

namespace Busline.Engine.Physics;

/// <summary>
/// Calls the contact hooks of every live component on a collider's object and, when the collider rides
/// on a body held by another object, on the body's object too.
/// </summary>
internal static class ContactDispatch
{
    private static readonly List<Component> _buffer = new();

    public enum Kind { TriggerEnter, TriggerStay, TriggerExit }

    public static void Trigger(Kind kind, Collider receiver, Collider other)
    {
        var go = receiver.gameObject;
        Send(kind, go, other, null);
        // Looked up after the first send, so it reflects changes those hooks made; comparing
        // objects avoids telling the same one twice.
        var rb = receiver.attachedRigidbody;
        if (rb != null && rb.gameObject != go) Send(kind, rb.gameObject, other, null);
    }

    public static void CollisionEnter(Collider receiver, Collision collision)
    {
        var go = receiver.gameObject;
        Send(null, go, null, collision);
        var rb = receiver.attachedRigidbody;
        if (rb != null && rb.gameObject != go) Send(null, rb.gameObject, null, collision);
    }

    /// <summary>
    /// A null kind selects collision entry and needs collision; the trigger kinds need other.
    /// </summary>
    private static void Send(Kind? kind, GameObject go, Collider? other, Collision? collision)
    {
        if (!go.activeInHierarchy) return;
        // Hooks may add or remove components: walk a copy.
        int start = _buffer.Count;
        _buffer.AddRange(go.Components);
        try
        {
            for (int i = start; i < _buffer.Count; i++)
            {
                var c = _buffer[i];
                // Checked just before each call, so a component disabled by an earlier hook is
                // skipped.
                if (!c.isActiveAndEnabled) continue;
                try
                {
                    switch (kind)
                    {
                        case Kind.TriggerEnter: c.OnTriggerEnter(other!); break;
                        case Kind.TriggerStay: c.OnTriggerStay(other!); break;
                        case Kind.TriggerExit: c.OnTriggerExit(other!); break;
                        default: c.OnCollisionEnter(collision!); break;
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{c.GetType().Name}.{(kind?.ToString() ?? "CollisionEnter")}");
                }
            }
        }
        finally
        {
            // If an outer call holds 3 entries, start is 3 and those survive.
            _buffer.RemoveRange(start, _buffer.Count - start);
        }
    }
}
