/*
 * Turns the autopilot's command-line text into an ordered list of steps. TryParse splits it at
 * commas and hands each item to TryParseItem, which reads the mode and appends steps, using
 * TryRange and Level for mission numbers. Levels are 1-based in text and 0-based in PlanStep, and
 * ToString converts back. The first bad item rejects the whole plan.
 */
using System.Globalization;

namespace Busline.App.Autopilot;

/// <summary>What one step of a plan plays.</summary>
public enum PlanMode
{
    City = 0,
    Offroad = 1,
    Free = 2,
}

/// <summary>One step of a plan: a mission level (0-based index) or so many seconds of free driving.</summary>
public readonly record struct PlanStep(PlanMode Mode, int Level, double Seconds)
{
    public static PlanStep Mission(PlanMode mode, int level) => new(mode, level, 0);
    /// <summary>
    /// Level is unused for a free drive and stays 0, as Seconds does for a mission.
    /// </summary>
    public static PlanStep Free(double seconds) => new(PlanMode.Free, 0, seconds);

    /// <summary>How a person names it: "city:3", "offroad:12", "free:120".</summary>
    public override string ToString() => Mode switch
    {
        PlanMode.City => "city:" + (Level + 1),
        PlanMode.Offroad => "offroad:" + (Level + 1),
        _ => "free:" + Seconds.ToString(CultureInfo.InvariantCulture),
    };
}

/// <summary>
/// The bot's plan from the command line: comma-separated items, each <c>city:N</c>, <c>city:A-B</c>,
/// <c>city:all</c> (the same for <c>offroad</c>) or <c>free:SECONDS</c>, played in the order given.
/// </summary>
public sealed class AutopilotPlan
{
    /// <summary>
    /// Both the highest level number accepted and the end of "all".
    /// </summary>
    public const int LevelsPerMode = 15;

    /// <summary>Longest free drive a plan may ask for (a day of game time).</summary>
    public const double MaxFreeSeconds = 86400;

    public IReadOnlyList<PlanStep> Steps { get; }

    /// <summary>
    /// Private, so plans come only from TryParse. Each accepted item adds at least one step, so
    /// Steps is never empty.
    /// </summary>
    private AutopilotPlan(List<PlanStep> steps) => Steps = steps;

    /// <summary>
    /// For text known to be valid: bad input throws a FormatException carrying TryParse's message.
    /// </summary>
    public static AutopilotPlan Parse(string text) =>
        TryParse(text, out var plan, out string error) ? plan! : throw new FormatException(error);

    /// <summary>Reads a plan; on bad input the error names the item and what was expected.</summary>
    public static bool TryParse(string? text, out AutopilotPlan? plan, out string error)
    {
        plan = null;
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "--autopilot needs a plan such as city:1, offroad:3-7, city:all,offroad:all or free:120.";
            return false;
        }
        var steps = new List<PlanStep>();
        // Empty items are not skipped, so a trailing comma fails the plan for lack of a colon.
        foreach (string raw in text.Split(','))
        {
            string item = raw.Trim().ToLowerInvariant();
            if (!TryParseItem(item, steps, out string itemError))
            {
                error = $"--autopilot {text}: '{raw.Trim()}' {itemError}";
                return false;
            }
        }
        plan = new AutopilotPlan(steps);
        return true;
    }

    private static bool TryParseItem(string item, List<PlanStep> into, out string error)
    {
        error = "";
        // Splits at the first colon only, so "city:1:2" leaves "1:2" as the level, which is then
        // refused.
        int colon = item.IndexOf(':');
        if (colon < 0)
        {
            error = "should be city:N, offroad:N (or A-B, or all) or free:SECONDS.";
            return false;
        }
        string mode = item[..colon].Trim();
        string part = item[(colon + 1)..].Trim();
        switch (mode)
        {
            case "free":
                // Only digits and a decimal point are allowed, so "-5" and "1e3" fail. The finite
                // check is needed because "NaN" can parse and would pass both comparisons. Exactly
                // MaxFreeSeconds is accepted.
                if (!double.TryParse(part, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) ||
                    !double.IsFinite(s) || s <= 0 || s > MaxFreeSeconds)
                {
                    error = $"needs a number of seconds above 0 (at most {MaxFreeSeconds:0}).";
                    return false;
                }
                into.Add(PlanStep.Free(s));
                return true;
            case "city":
            case "offroad":
                var m = mode == "city" ? PlanMode.City : PlanMode.Offroad;
                if (!TryRange(part, out int first, out int last, out error)) return false;
                // "city:3-5" adds three steps with levels 2, 3 and 4.
                for (int n = first; n <= last; n++) into.Add(PlanStep.Mission(m, n - 1));
                return true;
            default:
                error = $"names an unknown mode '{mode}'; use city, offroad or free.";
                return false;
        }
    }

    private static bool TryRange(string part, out int first, out int last, out string error)
    {
        error = "";
        first = last = 0;
        if (part == "all")
        {
            first = 1;
            last = LevelsPerMode;
            return true;
        }
        int dash = part.IndexOf('-');
        // Without a dash the same number is read as both ends, so "4" becomes 4 to 4. With one,
        // the text splits at the first dash, so "3-" and "1-2-3" fail on their second half.
        bool ok = dash < 0
            ? Level(part, out first) && Level(part, out last)
            : Level(part[..dash], out first) && Level(part[(dash + 1)..], out last);
        if (!ok)
        {
            error = $"needs a level from 1 to {LevelsPerMode}, a range like 3-7, or all.";
            return false;
        }
        // Equal ends pass: "5-5" is one level.
        if (last < first)
        {
            error = "has a range that runs backwards; write the lower level first.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Takes plain digits without a sign. Trimming lets "3 - 7" through, and a number too large for
    /// int returns false instead of throwing.
    /// </summary>
    private static bool Level(string text, out int n) =>
        int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= 1 && n <= LevelsPerMode;
}
