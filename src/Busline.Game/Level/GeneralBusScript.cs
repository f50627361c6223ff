using System.Numerics;
using Busline.Engine;
using Busline.Engine.UI;
using Busline.Kits.Waypoints;

namespace Busline.Game.Level;

/// <summary>The designers' record of one bus template: its read-out, cut-scene camera, triggers, paths and spray.</summary>
public sealed class GeneralBusScript : Component
{
    /// <summary>The speed read-out; set-up hands it to the dashboard, which writes the speed into it.</summary>
    public Text? speedText;

    public GameObject? cutSceneCam;

    /// <summary>Trigger volume that reacts to the pick-up stop; off once boarding ends.</summary>
    public GameObject? pickTrigger;

    /// <summary>Trigger volume that reacts to the finish; on once boarding ends.</summary>
    public GameObject? dropTrigger;

    /// <summary>The path the waiting passengers walk to board.</summary>
    public WaypointPath? path;

    /// <summary>The path leaving passengers walk; its first waypoint anchors their starting place.</summary>
    public WaypointPath? reversePath;

    /// <summary>Added to reversePath's first waypoint to place each leaving passenger (metres).</summary>
    public Vector3 offSet;

    /// <summary>Subtracted from the level's pick-up place to put the bus for boarding (metres).</summary>
    public Vector3 pickUpOffset;

    /// <summary>Spray shown while the bus is in water.</summary>
    public GameObject? waterParticles;
}
