/*
 * Holds delayed and repeating actions and runs the due ones from RunFrame. Add puts a call in a
 * waiting list that RunFrame merges before its pass, so an action can schedule more calls without
 * growing the list being walked. Cancel only marks entries, and RunFrame drops them after the
 * pass.
 */
using Busline.Engine.Logging;

namespace Busline.Engine;

/// <summary>
/// Invoke and InvokeRepeating: calls in scaled time that fire whether or not their object is active,
/// until cancelled or their component is destroyed. Each call fires at most once per frame.
/// </summary>
internal static class DelayedCalls
{
    private sealed class Call
    {
        public required Component Owner;
        public required Action Action;
        public double Deadline;
        /// <summary>
        /// Seconds between firings; zero or less means the call fires once.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    private static readonly List<Call> _calls = new();
    private static readonly List<Call> _added = new();

    public static void Add(Component owner, Action action, float delay, float rate)
    {
        if (owner.Destroyed) return;
        _added.Add(new Call
        {
            Owner = owner,
            Action = action,
            Deadline = Time.TimeExact + MathF.Max(0f, delay),
            Rate = rate,
        });
    }

    /// <summary>
    /// A null action matches every call of the owner, waiting or running.
    /// </summary>
    public static void Cancel(Component owner, Action? action)
    {
        foreach (var c in _calls) if (c.Owner == owner && (action == null || c.Action.Equals(action))) c.Cancelled = true;
        foreach (var c in _added) if (c.Owner == owner && (action == null || c.Action.Equals(action))) c.Cancelled = true;
    }

    public static bool IsInvoking(Component owner, Action? action)
    {
        foreach (var c in _calls) if (!c.Cancelled && c.Owner == owner && (action == null || c.Action.Equals(action))) return true;
        foreach (var c in _added) if (!c.Cancelled && c.Owner == owner && (action == null || c.Action.Equals(action))) return true;
        return false;
    }

    public static void RunFrame()
    {
        if (_added.Count > 0)
        {
            _calls.AddRange(_added);
            _added.Clear();
        }
        double now = Time.TimeExact;
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.Owner.Destroyed) { c.Cancelled = true; continue; }
            // The tolerance lets a call fire when rounding leaves the clock just short of its
            // deadline.
            if (now < c.Deadline - 1e-9) continue;
            // Steps from the old deadline, not from now, so late frames add no drift: with rate
            // 0.5 and deadline 1.0, a frame at 2.2 fires once and sets 1.5, leaving later frames
            // to catch up.
            if (c.Rate > 0f) c.Deadline += c.Rate;
            else c.Cancelled = true;
            // The call is already rescheduled or marked, so a throwing action is logged without
            // repeating that firing.
            try { c.Action(); }
            catch (Exception e) { Log.Exception(e, $"delayed call on {c.Owner}"); }
        }
        _calls.RemoveAll(static c => c.Cancelled);
    }

    public static void Reset()
    {
        _calls.Clear();
        _added.Clear();
    }
}
