using Busline.Engine;
using Busline.Kits.Waypoints;

namespace Busline.Game.Level;

/// <summary>The designers' record of one mission level: its stops, passengers and cut-scene places.</summary>
public sealed class LevelStat : Component
{
    /// <summary>Seconds the leaving passengers stay invisible after they are placed at the start of their path.</summary>
    public float meshDuration;

    /// <summary>Passengers waiting at the pick-up stop (animator + walker each).</summary>
    public GameObject[] pickUpCivillians = Array.Empty<GameObject>();

    /// <summary>Passengers who leave at the drop-off; element i pairs with pickUpCivillians[i]; body mesh is the second child.</summary>
    public GameObject[] dropCivillians = Array.Empty<GameObject>();

    /// <summary>Kept for the designers; nothing reads it.</summary>
    public GameObject? pickUp;

    /// <summary>The drop-off stop, switched on when boarding ends.</summary>
    public GameObject? drop;

    public Transform? playerStartPos;
    public Transform? playerPickUpPos;
    public Transform? finishPos;

    /// <summary>Kept for the designers; nothing reads it.</summary>
    public WaypointPath? levelPath;
}
