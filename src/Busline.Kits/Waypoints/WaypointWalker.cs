using System.Numerics;
using Busline.Engine;

namespace Busline.Kits.Waypoints;

/// <summary>
/// Walks its character along a <see cref="WaypointPath"/> while enabled: from where it stands to the
/// first waypoint, then on from waypoint to waypoint at <see cref="speed"/>, turning to face where it
/// goes. With <see cref="reverse"/> set it walks the path from the last waypoint back to the first.
/// Setting the path, or the reverse flag, starts the walk over. At the end it stops (or starts again when
/// <see cref="loop"/> is set) and <see cref="onPathEnd"/> runs.
/// </summary>
public sealed class WaypointWalker : Component
{
    private WaypointPath? _path;
    private bool _reverse;
    private int _step;

    public WaypointPath? path
    {
        get => _path;
        set
        {
            _path = value;
            Restart();
        }
    }

    public bool reverse
    {
        get => _reverse;
        set
        {
            if (_reverse == value) return;
            _reverse = value;
            Restart();
        }
    }

    /// <summary>Walking pace in metres per second.</summary>
    public float speed { get; set; } = 1.4f;

    /// <summary>How fast the character turns to face its way, in degrees per second.</summary>
    public float turnSpeed { get; set; } = 540f;

    /// <summary>Start over from the first waypoint after the last one (pedestrians on their rounds).</summary>
    public bool loop { get; set; }

    /// <summary>Keep the character's height instead of following the waypoints' heights.</summary>
    public bool keepHeight { get; set; }

    public ActionList onPathEnd { get; } = new();

    /// <summary>How many waypoints have been reached on this walk.</summary>
    public int reached => _step;

    public bool finished { get; private set; }

    public bool isWalking => isActiveAndEnabled && _path != null && !finished && _path.Count > 0;

    public void Restart()
    {
        _step = 0;
        finished = false;
    }

    protected override void OnUpdate() => Walk(Time.deltaTime);

    private void Walk(float dt)
    {
        var p = _path;
        if (p == null || finished || dt <= 0f) return;
        int count = p.Count;
        if (count == 0) return;
        float budget = speed * dt;
        var pos = transform.position;
        // Several waypoints may be passed in one frame at high speed or with close waypoints.
        int guard = count * 2 + 2;
        while (budget > 0f && guard-- > 0)
        {
            var goal = p.GetWaypoint(_reverse ? count - 1 - _step : _step);
            if (keepHeight) goal.Y = pos.Y;
            var to = goal - pos;
            float dist = to.Length();
            if (dist > 1e-4f) Face(to, dt);
            if (dist > budget)
            {
                pos += to / dist * budget;
                break;
            }
            pos = goal;
            budget -= dist;
            _step++;
            if (_step >= count)
            {
                transform.position = pos;
                if (loop) _step = 0;
                else finished = true;
                onPathEnd.Invoke();
                if (finished || !loop) return;
                pos = transform.position;
            }
        }
        transform.position = pos;
    }

    private void Face(Vector3 direction, float dt)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var want = MathUtil.LookRotation(flat, Vector3.UnitY);
        var have = transform.rotation;
        float angle = MathUtil.Angle(Vector3.Transform(Vector3.UnitZ, have), flat);
        float step = turnSpeed * dt;
        transform.rotation = angle <= step || angle < 1e-3f ? want : Quaternion.Slerp(have, want, step / angle);
    }
}
