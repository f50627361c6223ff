using System.Numerics;
using Busline.Engine;

namespace Busline.Game.World;

/// <summary>Turns its object about the vertical axis and bobs it gently (coins, video signs).</summary>
public sealed class Spinner : Component
{
    private Vector3 _base;

    public float degreesPerSecond { get; set; } = 90f;
    public float bobHeight { get; set; } = 0.25f;

    protected override void OnStart() => _base = transform.localPosition;

    protected override void OnUpdate()
    {
        float t = Time.time;
        transform.localRotation = MathUtil.FromEuler(0, t * degreesPerSecond % 360f, 0);
        transform.localPosition = _base + new Vector3(0, MathF.Sin(t * 2f) * bobHeight, 0);
    }
}
