namespace Busline.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next step (depends on mass).</summary>
    Force,
    /// <summary>A continuous acceleration in m/s², applied over the next step (ignores mass).</summary>
    Acceleration,
    /// <summary>An instant change of momentum in N·s (depends on mass).</summary>
    Impulse,
    /// <summary>An instant change of velocity in m/s (ignores mass).</summary>
    VelocityChange,
}
