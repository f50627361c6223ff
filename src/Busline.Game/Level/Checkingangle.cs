using System.Numerics;
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Engine.Physics;

namespace Busline.Game.Level;

/// <summary>
/// A diagnostic volume for level designers: while a finish volume stays inside it, it compares its own
/// forward direction with the finish volume's and logs when the two point apart. No effect on play.
/// </summary>
public sealed class Checkingangle : Component
{
    /// <summary>The finish volume last seen inside this one.</summary>
    public Transform? others;

    /// <summary>Kept for the designers; nothing reads it.</summary>
    public Transform? player;

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Finish")) return;
        Log.Info("Staying");
        others = other.transform;
        CheckWrongDir();
    }

    public void CheckWrongDir()
    {
        if (others == null) return;
        Vector3 own = transform.InverseTransformDirection(transform.forward);
        Vector3 theirs = transform.InverseTransformDirection(others.forward);
        float dot = Vector3.Dot(own, theirs);
        if (dot <= 0.001f) Log.Info("Wrong Direction" + dot);
    }
}
