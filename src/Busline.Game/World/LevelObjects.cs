using Busline.Engine;
using Busline.Kits.Waypoints;

namespace Busline.Game.World;

/// <summary>
/// The scene objects of one mission level, built by <see cref="LevelBuilder"/>; the level scene puts a
/// level record on <see cref="root"/> and fills it from these.
/// </summary>
public sealed class LevelObjects
{
    public required LevelPlace place { get; init; }
    public required GameObject root { get; init; }
    /// <summary>The pick-up stop: its first child is the glowing marker; its box trigger is tagged "PickUp".</summary>
    public required GameObject pickUp { get; init; }
    /// <summary>Starts inactive; holds the drop-off stop (<see cref="finish"/>) whose box trigger is tagged "Finish".</summary>
    public required GameObject drop { get; init; }
    public required GameObject finish { get; init; }
    /// <summary>Waiting at the pick-up stop: animator ("Walking"), walker (disabled).</summary>
    public required GameObject[] pickUpCivillians { get; init; }
    /// <summary>Inactive until they leave the bus; same count; body mesh as the second child.</summary>
    public required GameObject[] dropCivillians { get; init; }
    public required Transform playerStartPos { get; init; }
    public required Transform playerPickUpPos { get; init; }
    public required Transform finishPos { get; init; }
    /// <summary>A good place for a cut-scene camera at the pick-up stop, looking at the bus's door.</summary>
    public required Transform cutSceneCameraPos { get; init; }
    /// <summary>The same at the drop-off stop.</summary>
    public required Transform dropCameraPos { get; init; }
    /// <summary>The route: start, the roads' corners, the pick-up bay, more corners, the drop-off bay.</summary>
    public required WaypointPath levelPath { get; init; }
    public float meshDuration => place.meshDuration;
}
