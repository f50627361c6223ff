using System.Numerics;
using Busline.Engine;
using Busline.Engine.Input;
using Busline.Engine.Navigation;
using Busline.Kits.Vehicles;

namespace Busline.App.Autopilot;

/// <summary>What the driver thinks of the drive so far.</summary>
public enum DriveState
{
    /// <summary>On the way.</summary>
    Driving,
    /// <summary>No way from here to the goal was found on the roads.</summary>
    NoPath,
    /// <summary>The bus has made no headway for a long time (stuck, lost or tipped): start the level again.</summary>
    NoHeadway,
}

/// <summary>
/// Drives the bus along the roads to a goal like a careful driver, through the gamepad axes only: it asks
/// the navigation for a way, keeps to the lane, looks ahead along the line to steer (pure pursuit from
/// the rear axle), slows for the bends it sees coming and near the goal, backs off and tries again when
/// it runs into something, turns round when the way lies behind it, and says so when nothing helps.
/// It reads the bus (position, heading, speed, wheel base) but never moves it.
/// </summary>
public sealed class BusDriver
{
    /// <summary>Seconds without getting closer (by <see cref="HeadwayMetres"/>) before giving up on the drive.</summary>
    public float noHeadwaySeconds = 75f;
    public const float HeadwayMetres = 3f;

    /// <summary>How far the driver looks for a road when the bus has left them all, metres.</summary>
    public const float OffRoadSearch = 400f;

    /// <summary>Top cruising speed in m/s (the bus's own top speed caps it too).</summary>
    public float cruise = 12f;

    /// <summary>Speed in m/s to pass through the goal (the stop's volume).</summary>
    public float goalSpeed = 4f;

    /// <summary>Braking the driver plans with when slowing for a bend, m/s².</summary>
    public float comfortableBraking = 2.2f;

    /// <summary>Sideways acceleration the driver allows in a bend, m/s² (a bus, with people aboard).</summary>
    public float comfortableCornering = 1.8f;

    /// <summary>Radius the driver swings round a street corner with, metres.</summary>
    public float turnRadius = 9f;

    /// <summary>Slowest speed planned for a bend, m/s (slower than this a bus just stalls on a climb).</summary>
    public float crawl = 3f;

    private readonly NavMeshPath _nav = new();
    private readonly List<Vector3> _centre = new();
    private readonly List<Vector3> _line = new();
    private readonly List<Vector3> _bestLine = new();
    private readonly List<Vector3> _raw = new();
    private Vector3 _goal;
    private float _laneOffset;
    private int _segment;
    private bool _hasGoal;

    private float _now;
    private float _slowSince = float.NaN;
    private float _reverseUntil = float.NaN;
    private float _reverseSteer;
    private int _reverses;
    private float _bestRemaining;
    private float _bestAt;
    private int _recoveries;
    private float _offLineSince = float.NaN;

    /// <summary>Metres left along the line to the goal (from the last update).</summary>
    public float remaining { get; private set; }

    /// <summary>The driving line in use (lane-offset corners), for tests and the log.</summary>
    public IReadOnlyList<Vector3> line => _line;

    /// <summary>The goal in use.</summary>
    public Vector3 goal => _goal;

    public bool hasGoal => _hasGoal;

    /// <summary>Times the driver backed off since the goal was set.</summary>
    public int reverses => _reverses;

    /// <summary>Starts a drive to <paramref name="goal"/>, keeping <paramref name="laneOffset"/> metres right of the navigation's lines.</summary>
    public void SetGoal(Vector3 goal, float laneOffset, float now)
    {
        _goal = goal;
        _laneOffset = laneOffset;
        _hasGoal = true;
        _line.Clear();
        _segment = 0;
        _slowSince = float.NaN;
        _reverseUntil = float.NaN;
        _reverses = 0;
        _bestRemaining = float.MaxValue;
        _bestAt = now;
        _recoveries = 0;
        _offLineSince = float.NaN;
        _now = now;
    }

    public void ClearGoal()
    {
        _hasGoal = false;
        _line.Clear();
        Release();
    }

    /// <summary>Lets go of every pedal and centres the stick.</summary>
    public static void Release()
    {
        VirtualInput.SetAxis(GamepadAxis.LeftX, 0f);
        VirtualInput.SetAxis(GamepadAxis.RightTrigger, 0f);
        VirtualInput.SetAxis(GamepadAxis.LeftTrigger, 0f);
    }

    /// <summary>Holds the brake (used while waiting).</summary>
    public static void HoldBrake()
    {
        VirtualInput.SetAxis(GamepadAxis.LeftX, 0f);
        VirtualInput.SetAxis(GamepadAxis.RightTrigger, 0f);
        VirtualInput.SetAxis(GamepadAxis.LeftTrigger, 0f);
    }

    /// <summary>One frame of driving at game time <paramref name="now"/>; sets the axes for the next frame.</summary>
    public DriveState Drive(VehicleController bus, float now)
    {
        _now = now;
        if (!_hasGoal) return DriveState.Driving;
        var t = bus.transform;
        var pos = t.position;
        var fwd = Flat(t.forward);
        if (fwd == Vector3.Zero) fwd = Vector3.UnitZ;

        if (_line.Count < 2 && !Plan(pos, fwd))
        {
            Release();
            return DriveState.NoPath;
        }

        float cross = Project(pos);
        float speed = bus.speed;

        if (remaining < _bestRemaining - HeadwayMetres)
        {
            _bestRemaining = remaining;
            _bestAt = now;
        }
        if (now - _bestAt > noHeadwaySeconds || t.up.Y < 0.3f && now - _bestAt > 8f)
        {
            Release();
            return DriveState.NoHeadway;
        }

        var stats = bus.stats;
        var (rearZ, wheelBase) = Axles(bus);
        var rear = pos + fwd * rearZ;
        float lookahead = Math.Clamp(5f + MathF.Abs(speed) * 0.9f, 7f, 18f);
        var aim = PointAhead(pos, lookahead);
        var toAim = Flat(aim - rear);
        float alpha = MathUtil.SignedAngleY(fwd, toAim) * MathUtil.Deg2Rad;
        float dist = MathF.Max(toAim.Length(), 1f);
        float wheelDeg = MathF.Atan2(2f * wheelBase * MathF.Sin(alpha), dist) * MathUtil.Rad2Deg;
        float narrowing = MathUtil.Lerp(1f, 0.3f, MathF.Abs(speed) / (stats.topSpeed * 0.9f));
        float steer = Math.Clamp(wheelDeg / MathF.Max(1f, stats.maxSteerAngle * narrowing), -1f, 1f);

        // Backing off: brake to a stop, then the brake pedal reverses; the wheel turned the other way
        // swings the nose toward the line.
        if (!float.IsNaN(_reverseUntil))
        {
            if (now < _reverseUntil)
            {
                VirtualInput.SetAxis(GamepadAxis.LeftX, _reverseSteer);
                VirtualInput.SetAxis(GamepadAxis.RightTrigger, 0f);
                VirtualInput.SetAxis(GamepadAxis.LeftTrigger, 1f);
                return DriveState.Driving;
            }
            _reverseUntil = float.NaN;
            _slowSince = float.NaN;
        }

        // Wandered far from the line (overshot a hairpin, pushed off): back up and swing onto it again
        // when it lies off to the side, else ask for a new way from here.
        float alphaDeg = MathF.Abs(alpha * MathUtil.Rad2Deg);
        if (cross > 7f)
        {
            if (float.IsNaN(_offLineSince)) _offLineSince = now;
            else if (now - _offLineSince > 1.5f && MathF.Abs(speed) < 4f)
            {
                _offLineSince = float.NaN;
                if (alphaDeg > 60f && _recoveries < 3)
                {
                    _recoveries++;
                    StartReverse(now, -MathF.Sign(alpha), 3.5f);
                    return DriveState.Driving;
                }
                _recoveries = 0;
                if (!Plan(pos, fwd)) return DriveState.NoPath;
                Project(pos);
            }
        }
        else
        {
            _offLineSince = float.NaN;
            _recoveries = 0;
        }

        // The way lies behind: turn round by backing off with the wheel the other way.
        if (alphaDeg > 110f && MathF.Abs(speed) < 3f)
        {
            StartReverse(now, -MathF.Sign(alpha), 3.5f);
            return DriveState.Driving;
        }

        float want = TargetSpeed(pos, MathF.Min(cruise, stats.topSpeed * 0.92f));
        // Sharp steering asks for a crawl whatever the line says.
        if (alphaDeg > 35f) want = MathF.Min(want, 3.5f);

        float throttle = 0f, brake = 0f;
        float err = want - speed;
        if (speed < -0.3f)
        {
            // Still rolling back from a manoeuvre: the forward pedal brakes it first.
            throttle = 0.6f;
        }
        else if (err > 0f) throttle = Math.Clamp(0.35f + err * 0.35f, 0f, 1f);
        else if (err < -0.5f) brake = Math.Clamp(0.1f + -err * 0.45f, 0.15f, 1f);

        // Pushing but not moving: something is in the way.
        if (throttle > 0.3f && MathF.Abs(speed) < 0.5f)
        {
            if (float.IsNaN(_slowSince)) _slowSince = now;
            else if (now - _slowSince > 2.5f)
            {
                StartReverse(now, -MathF.Sign(steer == 0 ? 1 : steer), 2.5f + MathF.Min(_reverses, 3) * 0.7f);
                return DriveState.Driving;
            }
        }
        else _slowSince = float.NaN;

        VirtualInput.SetAxis(GamepadAxis.LeftX, steer);
        VirtualInput.SetAxis(GamepadAxis.RightTrigger, throttle);
        VirtualInput.SetAxis(GamepadAxis.LeftTrigger, brake);
        return DriveState.Driving;
    }

    private void StartReverse(float now, float steer, float seconds)
    {
        _reverses++;
        _reverseSteer = Math.Clamp(steer, -1f, 1f);
        _reverseUntil = now + seconds;
        _slowSince = float.NaN;
    }

    // ---- the way -----------------------------------------------------------------------------------

    /// <summary>
    /// A way to the goal from the bus. The bus may stand near more than one lane (at a junction, or
    /// after a manoeuvre); ways asked from a little ahead of it are tried too, and the one that starts
    /// along the bus's heading and is shortest wins.
    /// </summary>
    private bool Plan(Vector3 pos, Vector3 fwd)
    {
        float bestScore = float.MaxValue;
        _bestLine.Clear();
        for (int k = 0; k < 4; k++)
        {
            var from = pos + fwd * (k * 6f);
            if (!NavMesh.CalculatePath(from, _goal, NavMesh.AllAreas, _nav)) continue;
            _centre.Clear();
            // Start at the bus itself, then the way.
            _centre.Add(pos);
            for (int i = 0; i < _nav.cornerCount; i++) _centre.Add(_nav.corners[i]);
            float length = NavPath.Length(_centre);
            // Heading penalty: how far the first stretch of the way bends from where the bus points.
            var first = Flat(PointAlong(_centre, 10f) - pos);
            float turn = first == Vector3.Zero ? 0f : MathF.Abs(MathUtil.SignedAngleY(fwd, first));
            float score = length + turn * 0.6f;
            if (score < bestScore)
            {
                bestScore = score;
                _bestLine.Clear();
                _bestLine.AddRange(_centre);
            }
        }
        // Off the roads altogether (pushed off a track, down a bank): head for the nearest road first.
        if (_bestLine.Count < 2 && NavMesh.SamplePosition(pos, out var road, OffRoadSearch) &&
            NavMesh.CalculatePath(road, _goal, NavMesh.AllAreas, _nav))
        {
            _bestLine.Add(pos);
            for (int i = 0; i < _nav.cornerCount; i++) _bestLine.Add(_nav.corners[i]);
        }
        if (_bestLine.Count < 2) return false;
        // The bus's own place stays put; the rest moves to the lane.
        NavPath.OffsetRight(_bestLine, _laneOffset, _raw);
        _raw[0] = pos;
        DrivingLine.Smooth(_raw, turnRadius, _line);
        _segment = 0;
        return true;
    }

    /// <summary>Moves the segment index along as the bus passes corners; returns the distance from the line.</summary>
    private float Project(Vector3 pos)
    {
        float best = float.MaxValue;
        int bestSeg = _segment;
        float bestT = 0f;
        int last = Math.Min(_line.Count - 2, _segment + 4);
        for (int i = _segment; i <= last; i++)
        {
            var a = _line[i];
            var b = _line[i + 1];
            float tt = ProjectFlat(pos, a, b);
            var p = Vector3.Lerp(a, b, tt);
            float d = Flat(p - pos).Length();
            // Prefer later segments on ties so a corner once reached stays passed.
            if (d < best - 0.01f || (i > bestSeg && d < best + 0.5f && tt > 0f))
            {
                best = d;
                bestSeg = i;
                bestT = tt;
            }
        }
        _segment = bestSeg;
        float left = (1f - bestT) * Flat(_line[bestSeg + 1] - _line[bestSeg]).Length();
        for (int i = bestSeg + 1; i < _line.Count - 1; i++) left += Flat(_line[i + 1] - _line[i]).Length();
        remaining = left;
        return best;
    }

    /// <summary>The point <paramref name="ahead"/> metres on along the line from the bus's place on it (past the end: straight on).</summary>
    private Vector3 PointAhead(Vector3 pos, float ahead)
    {
        var a = _line[_segment];
        var b = _line[_segment + 1];
        float tt = ProjectFlat(pos, a, b);
        var p = Vector3.Lerp(a, b, tt);
        float left = ahead;
        int i = _segment;
        while (true)
        {
            var next = _line[i + 1];
            float seg = Flat(next - p).Length();
            if (seg >= left) return p + Flat(next - p) / MathF.Max(seg, 1e-4f) * left;
            left -= seg;
            p = next;
            i++;
            if (i >= _line.Count - 1)
            {
                var dir = Flat(_line[^1] - _line[^2]);
                float len = dir.Length();
                return len < 1e-4f ? p : p + dir / len * left;
            }
        }
    }

    /// <summary>The fastest speed from which every bend in sight (and the goal) can be taken.</summary>
    private float TargetSpeed(Vector3 pos, float top)
    {
        float want = top;
        var a = _line[_segment];
        var b = _line[_segment + 1];
        var p = Vector3.Lerp(a, b, ProjectFlat(pos, a, b));
        float dist = Flat(b - p).Length();
        for (int i = _segment + 1; i < _line.Count && dist < 80f; i++)
        {
            float cornerSpeed = i == _line.Count - 1 ? goalSpeed : DrivingLine.BendSpeed(_line, i, comfortableCornering, crawl, top);
            want = MathF.Min(want, MathF.Sqrt(cornerSpeed * cornerSpeed + 2f * comfortableBraking * dist));
            if (i < _line.Count - 1) dist += Flat(_line[i + 1] - _line[i]).Length();
        }
        return want;
    }

    private static (float rearZ, float wheelBase) Axles(VehicleController bus)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var w in bus.wheels)
        {
            min = MathF.Min(min, w.localPosition.Z);
            max = MathF.Max(max, w.localPosition.Z);
        }
        if (min == float.MaxValue) return (-3f, 6f);
        return (min, MathF.Max(2f, max - min));
    }

    private static Vector3 PointAlong(List<Vector3> pts, float metres)
    {
        for (int i = 0; i < pts.Count - 1; i++)
        {
            float seg = Flat(pts[i + 1] - pts[i]).Length();
            if (seg >= metres) return Vector3.Lerp(pts[i], pts[i + 1], metres / MathF.Max(seg, 1e-4f));
            metres -= seg;
        }
        return pts[^1];
    }

    private static float ProjectFlat(Vector3 p, Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len2 = dx * dx + dz * dz;
        if (len2 < 1e-8f) return 0f;
        return Math.Clamp(((p.X - a.X) * dx + (p.Z - a.Z) * dz) / len2, 0f, 1f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
