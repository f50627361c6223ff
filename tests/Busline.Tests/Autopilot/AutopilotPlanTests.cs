/*
 * Checks how the text after --autopilot becomes a list of steps, and how a wrong text is refused.
 * Good plans are compared through the text form of their steps, bad ones through the error that
 * TryParse hands back. The last test goes through the command line itself, to show that a bad plan
 * ends the program early.
 */
using Busline.App;
using Busline.App.Autopilot;

namespace Busline.Tests.Autopilot;

public sealed class AutopilotPlanTests
{
    /// <summary>
    /// Ranges include both ends, while letter case and surrounding spaces are ignored. Repeats are
    /// kept: city:2-3,city:2 lists city:2 twice.
    /// </summary>
    [Theory]
    [InlineData("city:1", "city:1")]
    [InlineData("offroad:3-7", "offroad:3 offroad:4 offroad:5 offroad:6 offroad:7")]
    [InlineData(" City:15 , OFFROAD:1 ", "city:15 offroad:1")]
    [InlineData("free:120", "free:120")]
    [InlineData("free:2.5,city:2-3,city:2", "free:2.5 city:2 city:3 city:2")]
    [InlineData("offroad:4-4", "offroad:4")]
    public void Plans_list_their_steps_in_the_order_given(string text, string expected)
    {
        var plan = AutopilotPlan.Parse(text);
        Assert.Equal(expected, string.Join(' ', plan.Steps));
    }

    [Fact]
    public void All_means_the_fifteen_levels_of_a_mode_in_order()
    {
        var steps = AutopilotPlan.Parse("city:all,offroad:all").Steps;
        Assert.Equal(30, steps.Count);
        // Mission counts levels from 0 while the text counts from 1, so index 14 is level 15, and
        // the first off-road level follows the fifteen city ones at position 15.
        Assert.Equal(PlanStep.Mission(PlanMode.City, 0), steps[0]);
        Assert.Equal(PlanStep.Mission(PlanMode.City, 14), steps[14]);
        Assert.Equal(PlanStep.Mission(PlanMode.Offroad, 0), steps[15]);
        Assert.Equal(PlanStep.Mission(PlanMode.Offroad, 14), steps[29]);
    }

    /// <summary>
    /// Levels run from 1 to 15, and an empty item between two commas is an error, not skipped. The
    /// message has to name the faulty item or its problem.
    /// </summary>
    [Theory]
    [InlineData("city:0", "'city:0'")]
    [InlineData("city:16", "'city:16'")]
    [InlineData("offroad:7-3", "backwards")]
    [InlineData("offroad:3-", "'offroad:3-'")]
    [InlineData("bus:1", "unknown mode 'bus'")]
    [InlineData("city", "'city'")]
    [InlineData("city:1,,city:2", "''")]
    [InlineData("free:0", "seconds")]
    [InlineData("free:soon", "seconds")]
    [InlineData("free:-5", "seconds")]
    [InlineData("  ", "needs a plan")]
    public void A_bad_plan_is_refused_with_the_item_that_is_wrong(string text, string mention)
    {
        Assert.False(AutopilotPlan.TryParse(text, out var plan, out string error));
        Assert.Null(plan);
        Assert.StartsWith("--autopilot", error);
        Assert.Contains(mention, error);
    }

    [Fact]
    public void The_command_line_refuses_a_bad_plan_before_the_game_starts()
    {
        var err = new StringWriter();
        using var dir = new Busline.Tests.Store.TempDir();
        int code = Program.Run(new[] { "--headless", "--data-dir", dir.Path, "--autopilot", "city:1,offroad:20" }, TextWriter.Null, err);
        Assert.Equal(2, code);
        string line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("busline: --autopilot", line);
        Assert.Contains("'offroad:20'", line);
        // The first item is valid, yet the whole plan is refused, and the absent store.db shows
        // that this happens before the data folder is used.
        Assert.False(File.Exists(dir.File("store.db")));
    }
}
