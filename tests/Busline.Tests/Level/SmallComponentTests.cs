/*
 * Tests AutoDisable's countdown and Checkingangle's direction check. The countdown tests step a
 * HeadlessHost in 0.1 s steps and watch activeSelf. The direction tests call OnTriggerStay
 * directly instead of simulating physics, and observe the result through the static Log.Written
 * event, which they must unsubscribe from again.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Physics;
using Busline.Game.Level;

namespace Busline.Tests.Level;

public sealed class SmallComponentTests
{
    /// <summary>
    /// An empty Collider, enough to hand OnTriggerStay a tagged object with a transform.
    /// </summary>
    private sealed class Volume : Collider
    {
    }

    [Fact]
    public void AutoDisable_switches_off_after_its_delay_and_restarts_when_switched_on_again()
    {
        var host = new HeadlessHost(0.1f);
        var go = new GameObject("flash");
        go.AddComponent<AutoDisable>();

        // Stops short of the default 2 s. Without a restart the total of 1.5 + 1.9 = 3.4 s would
        // have switched the object off; with one, it goes off between 1.9 and 2.1 s after
        // reactivation.
        host.Run(1.5f);
        Assert.True(go.activeSelf);
        go.SetActive(false);
        go.SetActive(true); // a fresh 2 s from here
        host.Run(1.9f);
        Assert.True(go.activeSelf);
        host.Run(0.2f);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void AutoDisable_does_not_run_while_paused()
    {
        var host = new HeadlessHost(0.1f);
        var go = new GameObject("flash");
        // Kept inactive while the delay is set, so the countdown begins with 1 s and not with the
        // default.
        go.SetActive(false);
        go.AddComponent<AutoDisable>().delay = 1f;
        go.SetActive(true);
        Time.timeScale = 0f;
        // Five seconds pass against a delay of one, so only a countdown on scaled time leaves the
        // object on.
        host.Run(5f);
        Assert.True(go.activeSelf);
        Time.timeScale = 1f;
        host.Run(1.1f);
        Assert.False(go.activeSelf);
    }

    /// <summary>
    /// The verdict follows the cosine between the two headings: 60 degrees gives 0.5 and passes,
    /// 180 degrees gives -1 and is wrong.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]     // same heading
    [InlineData(60f, false)]
    [InlineData(90f, true)]     // at right angles the cosine is ~0, within the threshold
    [InlineData(180f, true)]
    public void Checkingangle_logs_staying_and_a_wrong_direction(float finishYaw, bool wrong)
    {
        new HeadlessHost();
        var lines = new List<string>();
        Log.Written += Capture;
        try
        {
            var check = new GameObject("check").AddComponent<Checkingangle>();
            check.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
            var finish = new GameObject("finish") { tag = "Finish" }.AddComponent<Volume>();
            // The yaw is applied on top of the check's own rotation, so the result must depend on
            // the relative heading and not on world axes.
            finish.transform.rotation = check.transform.rotation * Quaternion.CreateFromYawPitchRoll(finishYaw * MathF.PI / 180f, 0f, 0f);

            ((Component)check).OnTriggerStay(finish);

            Assert.Same(finish.transform, check.others);
            Assert.Equal("Staying", lines[0]);
            if (wrong)
            {
                Assert.Equal(2, lines.Count);
                Assert.StartsWith("Wrong Direction", lines[1]);
                // The rest of the message is the dot product itself, so it is parsed and compared
                // with the expected cosine.
                float dot = float.Parse(lines[1]["Wrong Direction".Length..]);
                Assert.Equal(MathF.Cos(finishYaw * MathF.PI / 180f), dot, 3);
            }
            else
            {
                Assert.Single(lines);
            }
        }
        finally
        {
            // The event is static, so a handler left behind would go on collecting lines from
            // later tests.
            Log.Written -= Capture;
        }

        void Capture(LogLevel level, string text) => lines.Add(text);
    }

    [Fact]
    public void Checkingangle_ignores_volumes_that_are_not_the_finish()
    {
        new HeadlessHost();
        int lines = 0;
        void Capture(LogLevel level, string text) => lines++;
        Log.Written += Capture;
        try
        {
            var check = new GameObject("check").AddComponent<Checkingangle>();
            var other = new GameObject("stop") { tag = "PickUp" }.AddComponent<Volume>();
            ((Component)check).OnTriggerStay(other);
            Assert.Null(check.others);
            Assert.Equal(0, lines);
        }
        finally
        {
            Log.Written -= Capture;
        }
    }
}
