using System.Numerics;
using Busline.Engine;
using Busline.Engine.Physics;

namespace Busline.Game.Level.Trip;

/// <summary>
/// Keeps the bus's cut-scene camera on the doors: it sits at its place beside the bus unless a tree, a
/// shelter or a wall stands between it and the doors, in which case it moves in front of the obstacle
/// (and rises a little when that brings it too close).
/// </summary>
public sealed class CutSceneFraming : Component
{
    /// <summary>Where the camera wants to be and what it looks at, in the bus's space.</summary>
    public Vector3 desiredLocal;
    public Vector3 lookAtLocal;
    public Transform? bus;

    public const float Clearance = 0.6f;
    public const float MinDistance = 4f;

    protected override void OnEnable() => Frame();
    protected override void OnLateUpdate() => Frame();

    private void Frame()
    {
        if (bus == null) return;
        var target = bus.TransformPoint(lookAtLocal);
        var wanted = bus.TransformPoint(desiredLocal);
        var toCamera = wanted - target;
        float distance = toCamera.Length();
        if (distance < 1e-3f) return;
        var dir = toCamera / distance;
        var place = wanted;
        var body = bus.gameObject.GetComponent<Rigidbody>();
        if (Physics.Raycast(target, dir, out var hit, distance, true, body))
        {
            float d = MathF.Max(hit.distance - Clearance, 0.5f);
            place = target + dir * d;
            if (d < MinDistance) place += Vector3.UnitY * (MinDistance - d) * 0.6f;
        }
        transform.position = place;
        transform.LookAt(target);
    }
}
