using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Menu;

/// <summary>The garage's turntable: turns its buses slowly and steadily (real time, so it turns while paused too).</summary>
public sealed class Turntable : Component
{
    public float degreesPerSecond = 14f;

    private float _yaw = 200f;

    public float yaw => _yaw;

    protected override void OnUpdate()
    {
        _yaw = (_yaw + degreesPerSecond * Time.unscaledDeltaTime) % 360f;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathF.PI / 180f);
    }
}
