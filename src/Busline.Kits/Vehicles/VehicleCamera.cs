using System.Numerics;
using Busline.Engine;
using Busline.Engine.Input;
using Busline.Engine.Input.Bindings;
using Busline.Engine.Physics;
using PhysicsQuery = Busline.Engine.Physics.Physics;

namespace Busline.Kits.Vehicles;

/// <summary>
/// Chase camera for the player's vehicle: behind and above it, swinging round smoothly as the vehicle
/// turns, pulled in front of walls that would hide the bus, looking a little ahead. C switches to the
/// driver's seat and back. Put it on the object that carries the camera.
/// </summary>
public sealed class VehicleCamera : Component
{
    private Vector3 _velocity;
    private float _yaw;
    private bool _placed;
    private VehicleModel? _hiddenShell;

    /// <summary>The vehicle to follow; null follows the player's vehicle.</summary>
    public VehicleController? target;

    public float distance = 12f;
    public float height = 5f;

    /// <summary>How far ahead of the vehicle the camera looks, metres.</summary>
    public float lookAhead = 4f;

    /// <summary>Seconds the camera takes to catch up (position); the swing follows the heading a bit slower.</summary>
    public float smoothTime = 0.18f;
    public float yawSmoothTime = 0.35f;

    public bool cabView;

    public VehicleController? followed => Component.IsLive(target) ? target : VehicleSceneManager.activePlayerVehicle;

    /// <summary>Jumps straight to the place behind the vehicle (after the vehicle was put somewhere).</summary>
    public void SnapToTarget() => _placed = false;

    protected override void OnEnable() => _placed = false;

    protected override void OnDisable() => ShowShell(null);

    /// <summary>Hides the cab's shell of the vehicle the camera sits in, and shows any other again.</summary>
    private void ShowShell(VehicleModel? hide)
    {
        if (_hiddenShell == hide) return;
        if (_hiddenShell != null && Component.IsLive(_hiddenShell))
            foreach (var r in _hiddenShell.hideInCab) if (Component.IsLive(r)) r.enabled = true;
        _hiddenShell = hide;
        if (hide != null)
            foreach (var r in hide.hideInCab) if (Component.IsLive(r)) r.enabled = false;
    }

    protected override void OnLateUpdate()
    {
        if (ActionBindings.Down(DriveAction.Camera)) cabView = !cabView;
        var v = followed;
        ShowShell(cabView && v != null && v.gameObject.activeInHierarchy ? v.model : null);
        if (v == null || !v.gameObject.activeInHierarchy) return;
        var t = v.transform;
        float dt = Time.deltaTime;
        if (dt <= 0f && _placed) return;

        if (cabView)
        {
            var eye = v.model != null ? v.model.transform.TransformPoint(v.model.cabEye) : t.TransformPoint(new Vector3(0, 2.4f, 5f));
            transform.SetPositionAndRotation(eye, t.rotation);
            _placed = false; // leaving the cab snaps back behind the bus
            return;
        }

        var fwd = t.forward;
        float heading = MathF.Atan2(fwd.X, fwd.Z);
        if (!_placed) _yaw = heading;
        else _yaw = SmoothAngle(_yaw, heading, yawSmoothTime, dt);

        var flatBack = new Vector3(-MathF.Sin(_yaw), 0f, -MathF.Cos(_yaw));
        var pivot = t.position + Vector3.UnitY * 2f;
        var desired = t.position + flatBack * distance + Vector3.UnitY * height;

        // Keep a wall from coming between the camera and the bus.
        var toCam = desired - pivot;
        float len = toCam.Length();
        if (len > 0.1f && PhysicsQuery.Raycast(pivot, toCam / len, out var hit, len, true, v.rigidbody))
        {
            desired = pivot + toCam / len * MathF.Max(2f, hit.distance - 0.4f);
        }

        Vector3 p;
        if (!_placed)
        {
            p = desired;
            _velocity = Vector3.Zero;
            _placed = true;
        }
        else
        {
            p = SmoothDamp(transform.position, desired, ref _velocity, smoothTime, dt);
        }
        var look = t.position + Vector3.UnitY * 1.6f + fwd * lookAhead;
        transform.position = p;
        transform.LookAt(look);
    }

    private static float SmoothAngle(float current, float target, float time, float dt)
    {
        float d = target - current;
        while (d > MathF.PI) d -= 2f * MathF.PI;
        while (d < -MathF.PI) d += 2f * MathF.PI;
        return current + d * (1f - MathF.Exp(-dt / MathF.Max(time, 1e-3f)));
    }

    private static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float time, float dt)
    {
        float x = MathUtil.SmoothDamp(current.X, target.X, ref velocity.X, time, dt);
        float y = MathUtil.SmoothDamp(current.Y, target.Y, ref velocity.Y, time, dt);
        float z = MathUtil.SmoothDamp(current.Z, target.Z, ref velocity.Z, time, dt);
        return new Vector3(x, y, z);
    }
}
