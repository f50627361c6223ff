using System.Collections;
using Busline.Engine.Logging;

namespace Busline.Engine;

/// <summary>
/// Resumes routines once per frame, after the update hooks. A routine started during the walk runs to
/// its first yield at once and is not resumed again in the same frame.
/// </summary>
internal static class Scheduler
{
    private static readonly List<Routine> _routines = new();
    private static readonly List<Routine> _added = new();

    public static int Count => _routines.Count + _added.Count;

    public static Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner);
        if (owner.Destroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Routine not started: {owner} is inactive.");
            r.IsRunning = false;
            return r;
        }
        r.Stack.Push(body);
        r.LastFrame = Time.frameCount;
        Step(r);
        if (r.IsRunning) _added.Add(r);
        return r;
    }

    public static void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
        foreach (var r in _added) if (r.Owner == owner) r.IsRunning = false;
    }

    public static void StopAllOnObject(GameObject go)
    {
        foreach (var r in _routines) if (r.Owner.gameObject == go) r.IsRunning = false;
        foreach (var r in _added) if (r.Owner.gameObject == go) r.IsRunning = false;
    }

    public static void RunFrame()
    {
        if (_added.Count > 0)
        {
            _routines.AddRange(_added);
            _added.Clear();
        }
        int frame = Time.frameCount;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.LastFrame == frame) continue;
            // Destroying takes effect at the end of the frame, but a destroyed owner runs nothing more.
            if (r.Owner.Destroyed) { r.IsRunning = false; continue; }
            if (!Ready(r)) continue;
            r.LastFrame = frame;
            Step(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>
    /// A wait ends on the first frame whose clock is within a tenth of a millisecond of its deadline, so a
    /// wait written as one frame (0.0167 s at 60 fps) does not slip to every other frame over rounding.
    /// </summary>
    public const double DeadlineSlack = 1e-4;

    private static bool Ready(Routine r) => r.Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.Scaled => Time.TimeExact >= r.Deadline - DeadlineSlack,
        WaitKind.Realtime => Time.UnscaledTimeExact >= r.Deadline - DeadlineSlack,
        WaitKind.Condition => !r.Condition!.KeepWaiting,
        _ => true,
    };

    /// <summary>Advances a routine to its next yield and records what it waits on.</summary>
    private static void Step(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.Stack.Count == 0) { r.IsRunning = false; return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine on {r.Owner}");
                r.IsRunning = false;
                return;
            }
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsRunning = false; return; }
                continue; // the parent routine continues in the same frame
            }
            switch (top.Current)
            {
                case null:
                    r.Kind = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Kind = WaitKind.Scaled;
                    r.Deadline = Time.TimeExact + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Kind = WaitKind.Realtime;
                    r.Deadline = Time.UnscaledTimeExact + w.Seconds;
                    return;
                case IYieldInstruction y:
                    if (!y.KeepWaiting && y is not Routine) { r.Kind = WaitKind.NextFrame; return; }
                    r.Kind = WaitKind.Condition;
                    r.Condition = y;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    r.Kind = WaitKind.NextFrame;
                    return;
            }
        }
    }

    public static void Reset()
    {
        _routines.Clear();
        _added.Clear();
    }
}
