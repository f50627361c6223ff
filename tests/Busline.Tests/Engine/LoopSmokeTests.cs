/*
 * Adds one counting component, steps a headless host three frames and expects three updates, so
 * the frame that starts a component also updates it.
 */
using Busline.Engine;
using Busline.Engine.Hosting;

namespace Busline.Tests.Engine;

public sealed class LoopSmokeTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }

    [Fact]
    public void Updates_run_once_per_frame_after_start()
    {
        var host = new HeadlessHost();
        var c = new GameObject("a").AddComponent<Counter>();
        host.Step(3);
        Assert.Equal(3, c.Updates);
    }
}
