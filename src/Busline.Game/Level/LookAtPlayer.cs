using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Game.Level;

/// <summary>Keeps its object turned the same way as the main camera (signs and labels that face the player).</summary>
public sealed class LookAtPlayer : Component
{
    protected override void OnLateUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var camRotation = cam.transform.rotation;
        transform.LookAt(transform.position + Vector3.Transform(Vector3.UnitZ, camRotation),
            Vector3.Transform(Vector3.UnitY, camRotation));
    }
}
