/*
 * Builds small scenes from code, steps them with a HeadlessHost and checks how the components
 * react. The collision and water tests share the Bus helper, which sends a gravity-free body along
 * +Z so that contact times follow from plain distances. The sign and texture tests need no bodies
 * and only step the host. Each test creates its host before any game object, and tests that count
 * vibrations or errors reset those static counters first.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.Level;

namespace Busline.Tests.Level;

/// <summary>The props, spray, signs and scrolling textures, in a real physics world.</summary>
public sealed class SceneComponentTests
{
    /// <summary>
    /// Builds a 12 m long bus centred on the given position, so its front is 6 m ahead of it.
    /// Gravity is off because the scenes have no ground to hold it up.
    /// </summary>
    private static (Rigidbody bus, GeneralBusScript script) Bus(Vector3 position, Vector3 velocity)
    {
        var go = new GameObject("Bus");
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(2.5f, 3f, 12f);
        var body = go.AddComponent<Rigidbody>();
        body.mass = 8000f;
        body.useGravity = false;
        var script = go.AddComponent<GeneralBusScript>();
        script.waterParticles = new GameObject("Spray", go.transform);
        // The spray starts hidden, so seeing it active later proves that the bus script switched
        // it on.
        script.waterParticles.SetActive(false);
        go.AddComponent<CollisionWithAmbiance>();
        body.velocity = velocity;
        return (body, script);
    }

    /// <summary>
    /// The prop starts kinematic with mass 5, which makes both effects of a hit, becoming dynamic
    /// and weighing 100, visible as changes. The tag is what the tests vary.
    /// </summary>
    private static Rigidbody Prop(Vector3 position, string tag)
    {
        var go = new GameObject("Cone") { tag = tag };
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1f, 0.6f);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.mass = 5f;
        return body;
    }

    [Fact]
    public void A_pools_prop_hit_by_the_bus_becomes_dynamic_with_mass_100_and_is_gone_5_s_later()
    {
        var host = new HeadlessHost();
        Device.ResetForTests();
        Log.ResetCounters();
        var (bus, _) = Bus(new Vector3(0, 1.5f, 0), new Vector3(0, 0, 10f));
        var prop = Prop(new Vector3(0, 1.5f, 10f), "Pools");

        // The gap is 10 - 6 - 0.3 = 3.7 m, so at 10 m/s contact comes after about 0.37 s, well
        // inside the 2 s limit.
        Assert.True(host.RunUntil(() => !prop.isKinematic, 2f));
        float hitAt = Time.time;
        Assert.Equal(100f, prop.mass);
        Assert.Equal(1, Device.VibrationCount);

        host.RunUntil(() => !prop.gameObject.IsAlive, 6f);
        Assert.False(prop.gameObject.IsAlive);
        // The removal delay is measured from the hit, not from the start of the test; the margins
        // absorb the step length.
        Assert.InRange(Time.time - hitAt, 4.95f, 5.1f);
        Assert.Equal(0, Log.ErrorCount);
        Assert.True(bus.IsAlive);
    }

    [Fact]
    public void Props_with_other_tags_are_left_alone()
    {
        var host = new HeadlessHost();
        Device.ResetForTests();
        Bus(new Vector3(0, 1.5f, 0), new Vector3(0, 0, 10f));
        var wall = Prop(new Vector3(0, 1.5f, 10f), "Untagged");
        // Long enough for the contact at about 0.37 s and a 5 s removal to have happened if the
        // tag were ignored.
        host.Run(8f);
        Assert.True(wall.gameObject.IsAlive);
        Assert.True(wall.isKinematic);
        Assert.Equal(5f, wall.mass);
        Assert.Equal(0, Device.VibrationCount);
    }

    [Theory]
    [InlineData("Water", true)]
    [InlineData("Finish", false)]
    public void Water_spray_shows_only_while_the_bus_is_inside_a_water_volume(string tag, bool sprays)
    {
        var host = new HeadlessHost();
        var (bus, script) = Bus(new Vector3(0, 1.5f, -20f), new Vector3(0, 0, 10f));
        var volume = new GameObject("Ford") { tag = tag };
        volume.transform.position = new Vector3(0, 1.5f, 0);
        var box = volume.AddComponent<BoxCollider>();
        box.size = new Vector3(10f, 4f, 10f);
        box.isTrigger = true;

        var spray = script.waterParticles!;
        bool seenOn = false;
        // The bus is driven right through the volume and out the far side; the step limit ends the
        // loop even if it never gets there.
        for (int i = 0; i < 300 && bus.position.Z < 30f; i++)
        {
            host.Step();
            if (spray.activeSelf)
            {
                seenOn = true;
                // The volume reaches 5 m and the bus 6 m from their centres, so they overlap while
                // Z is within 11 of zero; 12 leaves a metre of slack.
                Assert.InRange(bus.position.Z, -12f, 12f); // only while overlapping the volume
            }
        }
        Assert.Equal(sprays, seenOn);
        // By now the bus has left the volume, so the spray must be off for both tags.
        Assert.False(spray.activeSelf);
    }

    [Fact]
    public void A_sign_turns_the_same_way_as_the_main_camera()
    {
        var host = new HeadlessHost();
        var sign = new GameObject("Sign").AddComponent<LookAtPlayer>();
        sign.transform.position = new Vector3(3, 2, 1);
        host.Step();
        Assert.Equal(Quaternion.Identity, sign.transform.rotation); // no camera: nothing happens

        var cam = new GameObject("Camera").AddComponent<Camera>();
        var turn = Quaternion.CreateFromYawPitchRoll(1.1f, -0.3f, 0f);
        cam.transform.rotation = turn;
        host.Step();
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped before comparing with 1.
        float dot = MathF.Abs(Quaternion.Dot(turn, sign.transform.rotation));
        Assert.Equal(1f, dot, 4);
        Assert.Equal(new Vector3(3, 2, 1), sign.transform.position);
    }

    [Fact]
    public void Scrolling_texture_follows_scaled_time_and_stops_while_paused()
    {
        var host = new HeadlessHost(0.1f);
        var go = new GameObject("River");
        var shared = new Material(Color.White);
        go.AddComponent<MeshRenderer>().sharedMaterial = shared;
        var scroll = go.AddComponent<ScrollMainOffset>();
        var renderer = go.GetComponent<MeshRenderer>()!;

        host.Run(4f);
        // The offset is scrollSpeed times elapsed scaled time: 0.5 * 4 s = 2.
        Assert.Equal(2f, renderer.material!.GetTextureOffset("_MainTex").X, 3);
        Assert.Equal(0f, renderer.material.GetTextureOffset("_MainTex").Y);
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset("_MainTex")); // the object's own copy moves

        Time.timeScale = 0f;
        // With the time scale at zero these 3 s add nothing; unscaled time would have carried the
        // offset on to 3.5.
        host.Run(3f);
        Assert.Equal(2f, renderer.material.GetTextureOffset("_MainTex").X, 3);
        Assert.Equal(0.5f, scroll.scrollSpeed);
    }
}
