using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Physics;

namespace Busline.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void A_dropped_box_falls_and_comes_to_rest_on_the_ground()
    {
        var host = PhysicsFixture.Host();
        PhysicsFixture.Ground();
        var box = PhysicsFixture.Box(new Vector3(0, 5, 0));

        host.Run(0.5f);
        Assert.InRange(box.transform.position.Y, 1.5f, 4.5f); // falling, not teleported
        host.Run(3f);

        Assert.Equal(0.5f, box.transform.position.Y, 0.05f);
        Assert.True(box.velocity.Length() < 0.05f);
        Assert.Equal(0, Log.ErrorCount);
    }
}
