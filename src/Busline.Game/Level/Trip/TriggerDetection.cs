using System.Collections;
using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Device;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Kits.Minimap;
using Busline.Kits.Waypoints;

namespace Busline.Game.Level.Trip;

/// <summary>
/// Sits on the bus's trigger volumes and plays the two stops of a trip: the boarding cut-scene when the
/// bus reaches the pick-up stop and the alighting cut-scene at the finish, which ends the level.
/// Pedestrians the bus touches step out of the way at once (they vanish).
/// </summary>
public sealed class TriggerDetection : Component
{
    public const string CivillianTag = "Civillian";
    public const string PickUpTag = "PickUp";
    public const string FinishTag = "Finish";
    public const string WalkingParameter = "Walking";
    public const string OpenDoorTrigger = "OpenDoor";
    public const string CloseDoorTrigger = "CloseDoor";

    /// <summary>Kept for the designers; nothing reads them.</summary>
    public bool civillianBool;
    public bool pickUpTrigger;

    /// <summary>Set to false when the finish sequence starts.</summary>
    public bool completed = true;

#pragma warning disable CS0414 // kept as the designers laid it out; nothing reads it
    private int id;
#pragma warning restore CS0414

    private Animator? _animator;
    private Rigidbody? _body;

    // Waits of the two cut-scenes, in scaled seconds.
    private static readonly WaitForSeconds Short = new(0.2f);
    private static readonly WaitForSeconds DoorsOpening = new(1.2f);
    private static readonly WaitForSeconds Boarding = new(6f);
    private static readonly WaitForSeconds DoorsClosing = new(1f);
    private static readonly WaitForSeconds AfterCloseDoor = new(0.5f);

    /// <summary>True while one of the two cut-scenes plays (read by the HUD and the autopilot).</summary>
    public static bool CutScenePlaying { get; private set; }

    protected override void OnCreate()
    {
        id = 0;
        _animator = GetComponentInParent<Animator>();
        _body = GetComponentInParent<Rigidbody>();
    }

    protected override void OnDestroy() => CutScenePlaying = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(CivillianTag)) other.gameObject.SetActive(false);
        if (other.CompareTag(PickUpTag)) StartRoutine(PickUP(other));
        if (other.CompareTag(FinishTag)) StartRoutine(Completed(other));
    }

    private IEnumerator PickUP(Collider other)
    {
        var gm = GameManager.instance;
        if (gm == null) yield break;
        var level = gm.activeLevel;
        var bus = BusScript(gm);
        CutScenePlaying = true;

        // 0: freeze the bus, switch the stop off so it cannot start this again.
        Device.Vibrate();
        SetKinematic(true);
        if (other.gameObject.GetComponent<BoxCollider>() is { } stopBox) stopBox.enabled = false;
        if (other.transform.childCount > 0)
        {
            var marker = other.transform.GetChild(0).gameObject;
            marker.SetActive(false);
            marker.GetComponentInChildren<MinimapItem>(includeInactive: true)?.Hide();
        }
        yield return Short;

        // 1: fade, cut-scene camera, the bus at its boarding place.
        ReplayFade(gm);
        SetDashboardControls(gm, false);
        bus?.cutSceneCam?.SetActive(true);
        gm.vehicleCamera?.SetActive(false);
        if (level?.playerPickUpPos is { } pickPos && gm.activePlayer != null)
        {
            var offset = bus?.pickUpOffset ?? default;
            gm.activePlayer.transform.SetPositionAndRotation(pickPos.position - offset, pickPos.rotation);
        }
        yield return Short;

        // 2: doors open.
        gm.fadeIn?.SetActive(false);
        _animator?.SetTrigger(OpenDoorTrigger);
        yield return DoorsOpening;

        // 3: the waiting passengers walk aboard; the ones who will leave later get their path now.
        if (level != null)
        {
            for (int i = 0; i < level.pickUpCivillians.Length; i++)
            {
                var boarding = level.pickUpCivillians[i];
                boarding.GetComponent<Animator>()?.SetBool(WalkingParameter, true);
                if (boarding.GetComponent<WaypointWalker>() is { } walker)
                {
                    walker.enabled = true;
                    walker.path = bus?.path;
                }
                if (i < level.dropCivillians.Length)
                {
                    var leaver = level.dropCivillians[i];
                    if (leaver.GetComponent<WaypointWalker>() is { } leaverWalker) leaverWalker.path = bus?.reversePath;
                    if (BodyRenderer(leaver) is { } body) body.enabled = false;
                }
            }
        }
        yield return Boarding;

        // 4: doors close.
        _animator?.SetTrigger(CloseDoorTrigger);
        yield return DoorsClosing;

        // 5: back to driving, with the drop-off stop on.
        SetDashboardControls(gm, true);
        level?.drop?.SetActive(true);
        SetKinematic(false);
        bus?.cutSceneCam?.SetActive(false);
        bus?.pickTrigger?.SetActive(false);
        gm.vehicleCamera?.SetActive(true);
        if (level != null)
        {
            foreach (var p in level.pickUpCivillians) p.SetActive(false);
        }
        bus?.dropTrigger?.SetActive(true);
        CutScenePlaying = false;
    }

    private IEnumerator Completed(Collider other)
    {
        var gm = GameManager.instance;
        if (gm == null) yield break;
        var level = gm.activeLevel;
        var bus = BusScript(gm);
        CutScenePlaying = true;

        // 0: freeze the bus at the finish.
        Device.Vibrate();
        completed = false;
        if (other.gameObject.GetComponent<BoxCollider>() is { } finishBox) finishBox.enabled = false;
        SetKinematic(true);
        yield return Short;

        // 1: fade, the bus at its alighting place, doors open.
        ReplayFade(gm);
        SetDashboardControls(gm, false);
        if (level?.finishPos is { } finish && gm.activePlayer != null)
        {
            gm.activePlayer.transform.SetPositionAndRotation(finish.position, finish.rotation);
        }
        bus?.cutSceneCam?.SetActive(true);
        _animator?.SetTrigger(OpenDoorTrigger);
        yield return DoorsOpening;

        // 2: the passengers step off and walk away, invisible for a moment.
        float meshDuration = level?.meshDuration ?? 0f;
        if (level != null && bus?.reversePath is { } leaving && leaving.Count > 0)
        {
            var start = leaving.GetWaypoint(0) + bus.offSet;
            foreach (var leaver in level.dropCivillians)
            {
                leaver.transform.position = start;
                if (leaver.GetComponent<WaypointWalker>() is { } walker)
                {
                    walker.path = leaving;
                    walker.enabled = true;
                    walker.reverse = false;
                }
                leaver.SetActive(true);
                leaver.GetComponent<Animator>()?.SetBool(WalkingParameter, true);
                StartRoutine(CivillianMesh(meshDuration));
            }
        }
        yield return new WaitForSeconds(meshDuration + 5.5f);

        // 3: doors close.
        _animator?.SetTrigger(CloseDoorTrigger);
        yield return AfterCloseDoor;

        // 4: fade, dashboard back.
        ReplayFade(gm);
        SetDashboardControls(gm, true);
        yield return Short;

        // 5: the level is complete.
        CutScenePlaying = false;
        gm.GameOverAction(true, 0f);
    }

    /// <summary>Shows every leaving passenger's body once <paramref name="duration"/> has passed.</summary>
    private IEnumerator CivillianMesh(float duration)
    {
        yield return new WaitForSeconds(duration);
        var level = GameManager.instance?.activeLevel;
        if (level == null) yield break;
        foreach (var leaver in level.dropCivillians)
        {
            if (leaver.transform.childCount < 2) continue;
            var body = leaver.transform.GetChild(1).gameObject;
            if (body.GetComponent<MeshRenderer>() is { } renderer) renderer.enabled = true;
            body.SetActive(true);
        }
    }

    private static MeshRenderer? BodyRenderer(GameObject passenger) =>
        passenger.transform.childCount < 2 ? null : passenger.transform.GetChild(1).gameObject.GetComponent<MeshRenderer>();

    private static GeneralBusScript? BusScript(GameManager gm) => gm.activePlayer?.GetComponent<GeneralBusScript>();

    private static void ReplayFade(GameManager gm)
    {
        gm.fadeIn?.SetActive(false);
        gm.fadeIn?.SetActive(true);
    }

    private static void SetDashboardControls(GameManager gm, bool visible)
    {
        if (gm.vehicleCanvas == null || gm.vehicleCanvas.transform.childCount == 0) return;
        gm.vehicleCanvas.transform.GetChild(0).gameObject.SetActive(visible);
    }

    private void SetKinematic(bool kinematic)
    {
        if (_body == null) return;
        if (kinematic)
        {
            _body.velocity = default;
            _body.angularVelocity = default;
        }
        _body.isKinematic = kinematic;
    }
}
