using System.Numerics;
using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.Art.Buses;
using Busline.Game.Art.Sounds;
using Busline.Game.Level;
using Busline.Game.Level.Route;
using Busline.Game.Level.Trip;
using Busline.Kits.Vehicles;
using Busline.Kits.Waypoints;

namespace Busline.Game.Scenes.Level;

/// <summary>
/// The five bus templates of the level scene. A copy is a drivable bus of the vehicle kit built on the
/// bus's model, with its record: the speed read-out, the cut-scene camera, the pick-up and finish
/// trigger volumes, the boarding and leaving paths, the offsets and the water spray.
/// </summary>
public static class BusTemplates
{
    /// <summary>Names of the bus's parts that the cut-scenes and tests look for.</summary>
    public const string PickTriggerName = "PickTrigger";
    public const string DropTriggerName = "DropTrigger";
    public const string CutSceneCameraName = "CutSceneCam";

    /// <summary>Builds the look of bus i (with its VehicleModel and its two doors).</summary>
    public static Func<int, GameObject> ModelBuilder { get; set; } = BusModels.Build;

    public static GameObjectTemplate[] CreateAll()
    {
        var all = new GameObjectTemplate[BusCatalog.Count];
        for (int i = 0; i < all.Length; i++)
        {
            int bus = i;
            all[i] = new GameObjectTemplate("Bus " + (bus + 1), root => Fill(root, bus));
        }
        return all;
    }

    /// <summary>Builds bus <paramref name="index"/> on an (inactive) root.</summary>
    public static void Fill(GameObject root, int index)
    {
        var data = BusCatalog.Get(index);
        var model = ModelBuilder(index);
        model.transform.SetParent(root.transform, false);
        var shape = model.GetComponentInChildren<VehicleModel>(includeInactive: true)!;

        var stats = new VehicleStats
        {
            topSpeedKmh = data.topSpeedKmh,
            acceleration = data.acceleration,
            braking = data.braking,
            handling = data.handling,
            mass = data.mass,
        };
        var vehicle = VehicleController.MakeDrivable(root, stats);
        // Route volumes know the bus by its body's tag.
        root.tag = PlayerTrigger.PlayerTag;
        foreach (var collider in root.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            if (!collider.isTrigger && collider.gameObject.name == "Body") collider.gameObject.tag = PlayerTrigger.PlayerTag;
        }
        vehicle.engineClip = SoundBank.Shared.Get(SoundBank.EngineLoop);
        vehicle.horn.AddListener(() => GameManager.instance?.ButtonActions("Horn"));

        root.AddComponent<CollisionWithAmbiance>();
        AddDoors(root, model);

        var script = root.AddComponent<GeneralBusScript>();
        var size = shape.bodySize;
        float half = size.X * 0.5f;
        float frontDoorZ = DoorZ(model, "FrontDoor", size.Z * 0.5f - 1.2f);
        float rearDoorZ = DoorZ(model, "RearDoor", -size.Z * 0.1f);
        float rearAxleZ = float.MaxValue;
        foreach (var w in shape.wheels) rearAxleZ = MathF.Min(rearAxleZ, w.localPosition.Z);
        if (rearAxleZ == float.MaxValue) rearAxleZ = -size.Z * 0.3f;

        script.speedText = SpeedReadout(root);
        script.cutSceneCam = CutSceneCamera(root, half, frontDoorZ);
        script.pickTrigger = Trigger(root, PickTriggerName, shape, active: true);
        script.dropTrigger = Trigger(root, DropTriggerName, shape, active: false);
        script.dropTrigger.AddComponent<Checkingangle>();

        // Waiting passengers walk from the pavement beside the bay to the front door and step in.
        script.path = WaypointPath.Create("BoardingPath", root.transform,
            new Vector3(half + 2.8f, 0f, frontDoorZ + 3f),
            new Vector3(half + 1.2f, 0f, frontDoorZ + 0.6f),
            new Vector3(half + 0.35f, 0f, frontDoorZ),
            new Vector3(half - 0.6f, 0.35f, frontDoorZ - 0.4f));
        // Leaving passengers start just inside the rear door and walk off across the pavement.
        script.reversePath = WaypointPath.Create("LeavingPath", root.transform,
            new Vector3(half - 0.6f, 0.35f, rearDoorZ),
            new Vector3(half + 0.5f, 0f, rearDoorZ),
            new Vector3(half + 2.4f, 0f, rearDoorZ - 1.2f),
            new Vector3(half + 4.5f, 0f, rearDoorZ - 4f));
        script.offSet = data.offSet;
        script.pickUpOffset = data.pickUpOffset;
        script.waterParticles = WaterSpray.Build(root.transform, half, rearAxleZ);
    }

    /// <summary>Door swing outward (degrees about the hinge) and slide out from the side, metres.</summary>
    public static readonly Vector3 DoorOpenEuler = new(0f, -80f, 0f);
    public static readonly Vector3 DoorOpenOffset = new(0.12f, 0f, 0f);

    /// <summary>The bus's animator: "OpenDoor" and "CloseDoor" swing both doors out and back.</summary>
    private static void AddDoors(GameObject root, GameObject model)
    {
        var doors = new List<(string path, Vector3 position, Vector3 euler)>();
        foreach (var name in new[] { "FrontDoor", "RearDoor" })
        {
            var t = FindDeep(model.transform, name);
            if (t != null) doors.Add((PathFrom(root.transform, t), t.localPosition, t.localEulerAngles));
        }
        DoorAnimation.Setup(root.AddComponent<Animator>(), doors, DoorOpenEuler, DoorOpenOffset);
    }

    private static string PathFrom(Transform root, Transform t)
    {
        var parts = new List<string>();
        for (var p = t; p != null && p != root; p = p.parent) parts.Insert(0, p.gameObject.name);
        return string.Join('/', parts);
    }

    private static float DoorZ(GameObject model, string door, float fallback)
    {
        var t = FindDeep(model.transform, door);
        return t == null ? fallback : model.transform.InverseTransformPoint(t.position).Z;
    }

    /// <summary>The first descendant with this name, depth first.</summary>
    public static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c;
            var deeper = FindDeep(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>The speed read-out, drawn where the dashboard's gauge shows its number.</summary>
    private static Text SpeedReadout(GameObject root)
    {
        var canvas = Ui.Canvas("SpeedCanvas", 13);
        canvas.GetComponent<Canvas>()!.navigation = false;
        canvas.transform.SetParent(root.transform, false);
        var text = Ui.Text(canvas, "SpeedText", "0 km/h", 540, 624, 200, 52, 40, UiTheme.TextColor, TextAnchor.MiddleCenter, bold: true);
        text.shadow = true;
        return text;
    }

    /// <summary>A camera out on the pavement ahead of the front door, looking back along the bus's side.</summary>
    private static GameObject CutSceneCamera(GameObject root, float half, float frontDoorZ)
    {
        var go = new GameObject(CutSceneCameraName, root.transform);
        go.transform.localPosition = new Vector3(half + 6.5f, 2.6f, frontDoorZ + 7.5f);
        var cam = go.AddComponent<Camera>();
        cam.depth = 5f;
        cam.fieldOfView = 50f;
        var lookAt = new Vector3(half, 1.2f, frontDoorZ - 2f);
        go.transform.LookAt(root.transform.TransformPoint(lookAt));
        var framing = go.AddComponent<CutSceneFraming>();
        framing.bus = root.transform;
        framing.desiredLocal = go.transform.localPosition;
        framing.lookAtLocal = lookAt;
        go.SetActive(false);
        return go;
    }

    private static GameObject Trigger(GameObject root, string name, VehicleModel shape, bool active)
    {
        var go = new GameObject(name, root.transform);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = shape.bodyCenter;
        box.size = shape.bodySize + new Vector3(0.4f, 0f, 0.4f);
        go.AddComponent<TriggerDetection>();
        go.SetActive(active);
        return go;
    }
}
