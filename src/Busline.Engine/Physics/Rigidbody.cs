namespace Busline.Engine.Physics;

/// <summary>
/// A rigid body. The physics system (on Jitter2) fills in the simulation; this is the surface the game
/// and kits use.
/// </summary>
public partial class Rigidbody : Component
{
}
