/*
 * Drives the test bus through the physics world and checks speed, braking, steering, slopes,
 * obstacles, repeatability and the handover between physics and code that moves the bus. A test
 * builds a VehicleFixture, adds blocks or a height field, and calls Drive, which holds keys for a
 * time and returns the lowest up.Y and the greatest height seen on the way. Those two values catch
 * a bus that tipped or was thrown up but recovered by the end. VehiclePropTests does the same
 * against a crate that either breaks loose or stays fixed.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Input;
using Busline.Engine.Logging;
using Busline.Engine.Physics;
using Busline.Kits.Vehicles;

namespace Busline.Tests.Vehicles;

public sealed class VehicleDrivingTests
{
    [Theory]
    [InlineData(4, 60f)]
    [InlineData(6, 60f)]
    [InlineData(4, 45f)] // an off-road bus set slower by content
    public void Holding_the_throttle_reaches_the_top_speed_and_no_more(int wheels, float topKmh)
    {
        var f = new VehicleFixture(stats: new VehicleStats { topSpeedKmh = topKmh }, wheelCount: wheels);
        f.Host.Run(1f); // settle on the springs
        Assert.Equal(wheels, f.Bus.groundedWheels);

        f.Drive(8f, Key.W);
        // For a top speed of 60 km/h this asks for 33 km/h within 8 s.
        Assert.True(f.Bus.speedKmh > topKmh * 0.55f, $"brisk start: {f.Bus.speedKmh:0} km/h after 8 s");
        var (minUp, _) = f.Drive(30f, Key.W);

        // After 38 s in total, a 60 km/h bus must be between 54 and 61.8 km/h, so overshoot is
        // held far tighter than shortfall.
        Assert.InRange(f.Bus.speedKmh, topKmh * 0.9f, topKmh * 1.03f);
        Assert.True(minUp > 0.98f, "stays level on flat ground");
        Assert.InRange(f.Position.Y, -0.1f, 0.2f);
        Assert.Equal(0f, f.Position.X, 0.5f); // straight ahead
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Braking_stops_the_bus_and_holding_the_brake_at_a_standstill_reverses()
    {
        var f = new VehicleFixture();
        f.Drive(20f, Key.W);
        Assert.True(f.Bus.speedKmh > 50f);
        float z0 = f.Position.Z;

        VirtualInput.Press(Key.S);
        // S both brakes and reverses, so the run ends as soon as the speed drops below 0.3 m/s and
        // the key is released before reverse can build up.
        Assert.True(f.Host.RunUntil(() => f.Bus.speed < 0.3f, 5f), "stops");
        VirtualInput.Release(Key.S);
        // 55 km/h is 15.3 m/s, and 15.3² / (2 × 7) gives about 17 m, well inside the band.
        Assert.InRange(f.Position.Z - z0, 10f, 25f); // about 7 m/s² from 55 km/h

        f.Drive(10f, Key.S);
        Assert.True(f.Bus.isReversing);
        Assert.True(f.Bus.speed < -3f, "rolling backwards");
        // speed is signed and in m/s, while speedKmh stays positive in reverse. The band of 12 to
        // 19 km/h is about 3.3 to 5.3 m/s backwards.
        Assert.InRange(f.Bus.speedKmh, 12f, 19f);

        // Let go on the flat: it rolls to a stop and stays.
        f.Drive(10f);
        Assert.True(f.Bus.speedKmh < 0.5f);
        var parked = f.Position;
        f.Drive(3f);
        Assert.True(Vector3.Distance(parked, f.Position) < 0.05f);
    }

    [Fact]
    public void The_handbrake_stops_the_bus_too()
    {
        var f = new VehicleFixture();
        f.Drive(10f, Key.W);
        f.Drive(6f, Key.Space);
        Assert.True(f.Bus.speedKmh < 1f);
        // Unlike S, the handbrake held past a standstill must not select reverse.
        Assert.False(f.Bus.isReversing);
    }

    [Theory]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.A, -1f)]
    public void Steering_turns_the_bus_the_way_asked_without_tipping(Key key, float sign)
    {
        var f = new VehicleFixture();
        f.Drive(4f, Key.W);
        var (minUp, _) = f.Drive(6f, Key.W, key);

        float turned = MathUtil.SignedAngleY(Vector3.UnitZ, f.Bus.transform.forward);
        // A right turn gives a positive angle from +Z and a left turn a negative one. Multiplying
        // by sign folds both cases into one check: -120° with A becomes 120.
        Assert.True(turned * sign > 90f, $"turned {turned:0}°");
        Assert.True(minUp > 0.9f, $"leaned to up.Y = {minUp}");
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Steering_narrows_as_speed_rises()
    {
        var f = new VehicleFixture();
        f.Drive(1.5f, Key.D);
        // With D alone the bus stands still, so this is the full lock of 35°. The 20 s of straight
        // driving that follow also bring the wheels back to centre before the second reading.
        float atRest = f.Bus.wheels[0].steerAngle;
        f.Drive(20f, Key.W);
        f.Drive(0.5f, Key.W, Key.D);
        float atSpeed = f.Bus.wheels[0].steerAngle;

        Assert.Equal(35f, atRest, 0.5f);
        Assert.InRange(atSpeed, 5f, 20f);
        // The fixture adds wheels axle by axle, two at a time, so index 0 is on the front axle and
        // index 2 on the first rear one.
        Assert.Equal(0f, f.Bus.wheels[2].steerAngle); // rear wheels never steer
    }

    [Fact]
    public void The_bus_climbs_a_fifteen_degree_ramp()
    {
        var f = new VehicleFixture();
        // A 60 m ramp rising 15° from z = 20, and a plateau at its top.
        float angle = 15f * MathUtil.Deg2Rad;
        float len = 60f;
        // A block is placed by its centre, so the centre is moved half the 1 m thickness into the
        // slope from the middle of the surface. With 15° and 60 m it comes to about (0, 7.28,
        // 49.11), and the upper face then starts at y = 0, z = 20.
        var rampCentre = new Vector3(0, MathF.Sin(angle) * len / 2f - 0.5f * MathF.Cos(angle), 20f + MathF.Cos(angle) * len / 2f + 0.5f * MathF.Sin(angle));
        VehicleFixture.Block("Ramp", rampCentre, new Vector3(12, 1, len), pitch: -15f);

        var (minUp, maxY) = f.Drive(25f, Key.W);

        // The surface rises 60 × sin 15° = 15.5 m, so 8 m is just over half way. The greatest
        // height is used, so the result doesn't depend on where the bus is when the time runs out.
        Assert.True(maxY > 8f, $"got up to {maxY:0.0} m");
        Assert.True(minUp > 0.9f);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Running_down_a_long_hill_the_bus_is_held_near_its_top_speed()
    {
        var f = new VehicleFixture(start: new Vector3(0, 1.2f, 0));
        float angle = 8f;
        VehicleFixture.Block("Hill", new Vector3(0, 0, 0), new Vector3(30, 1, 1200), pitch: angle);
        // The fixture takes only a yaw, so the pitch is set here, before the first step, and must
        // equal the block's.
        f.Bus.transform.rotation = MathUtil.FromEuler(angle, 0, 0); // nose down the slope
        var (minUp, _) = f.Drive(30f, Key.W);
        Assert.InRange(f.Bus.speedKmh, 55f, 66f);
        Assert.True(minUp > 0.95f);
    }

    [Fact]
    public void Parked_on_the_ramp_the_bus_holds_and_drives_off_again()
    {
        float angle = 15f;
        var f = new VehicleFixture(start: new Vector3(0, 0.05f, 0));
        var ramp = VehicleFixture.Block("Ramp", new Vector3(0, 0, 0), new Vector3(30, 1, 200), pitch: -angle);
        // Start on the slope itself.
        f.Bus.transform.SetPositionAndRotation(new Vector3(0, 1.2f, 0), MathUtil.FromEuler(-angle, 0, 0));
        f.Host.Run(2f);
        // Two seconds are allowed for settling on the springs; only movement in the 3 s after that
        // counts as slipping.
        var held = f.Position;
        f.Host.Run(3f);
        Assert.True(Vector3.Distance(held, f.Position) < 0.2f, "holds on the slope");

        f.Drive(10f, Key.W);
        Assert.True(f.Position.Z > held.Z + 20f, "pulls away uphill");
        Assert.NotNull(ramp);
    }

    [Fact]
    public void The_bus_drives_over_rolling_off_road_terrain_without_snagging()
    {
        // The flat ground is left out so that the height field alone carries the bus. At x = 0, z
        // = -90 the surface is about 3.4 m high, so a start at 4 m is a short drop near a crest.
        var f = new VehicleFixture(start: new Vector3(0, 4f, -90f), ground: false);
        // 200 m square of 4 m cells, rolling ±1.5 m with a 40 m swell and a side tilt.
        var terrain = new GameObject("Terrain");
        terrain.transform.position = new Vector3(-100, 0, -100);
        var hf = terrain.AddComponent<HeightFieldCollider>();
        hf.cellSize = 4f;
        // 51 samples per side enclose 50 cells of 4 m, which makes the 200 m square.
        var h = new float[51, 51];
        for (int x = 0; x < 51; x++)
            for (int z = 0; z < 51; z++)
                h[x, z] = 1.5f * MathF.Sin(z * 4f / 40f * 2f * MathF.PI) + 0.02f * x * 4f;
        hf.heights = h;
        f.Host.Run(1f);

        var (minUp, _) = f.Drive(12f, Key.W);

        Assert.True(f.Position.Z > 0f, $"got to z = {f.Position.Z:0}");
        Assert.True(minUp > 0.8f, $"leaned to {minUp}");
        // One wheel may be off the ground at the moment of the check, since the terrain is uneven.
        Assert.InRange(f.Bus.groundedWheels, 3, 4);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Hitting_a_kerb_at_speed_never_flips_the_bus()
    {
        var f = new VehicleFixture();
        // Kerbs across the path at a slant, and one along it to ride up on.
        VehicleFixture.Block("Kerb", new Vector3(0, 0.075f, 120), new Vector3(30, 0.15f, 0.4f), yaw: 30f);
        VehicleFixture.Block("Kerb", new Vector3(0, 0.075f, 160), new Vector3(30, 0.15f, 0.4f), yaw: -40f);
        // This block covers x from 0.1 to 3.1, so the wheels at +1.05 ride up on it while those at
        // -1.05 stay on the ground for 60 m.
        VehicleFixture.Block("Pavement", new Vector3(1.6f, 0.075f, 230), new Vector3(3, 0.15f, 60));

        var (minUp, maxY) = f.Drive(22f, Key.W);

        Assert.True(f.Position.Z > 250f, $"kept going: z = {f.Position.Z:0}");
        Assert.True(minUp > 0.85f, $"leaned to up.Y = {minUp}");
        Assert.True(maxY < 1.2f, $"bounced up to {maxY}");
        // The lean during the drive may be larger, but at the end the bus has to stand within
        // about 14° of upright.
        Assert.True(f.UpY > 0.97f);
    }

    [Fact]
    public void Driving_into_a_wall_stops_the_bus_without_launching_it()
    {
        var f = new VehicleFixture();
        VehicleFixture.Block("Building", new Vector3(0, 10, 160), new Vector3(40, 20, 10));

        var (minUp, maxY) = f.Drive(20f, Key.W);

        // The position is the middle of a 12 m body, so the front is 6 m ahead of it.
        float front = f.Position.Z + 6f;
        Assert.InRange(front, 150f, 156f);            // stopped at the wall's face (z = 155)
        Assert.True(f.Bus.speedKmh < 3f, $"still at {f.Bus.speedKmh:0} km/h");
        Assert.True(maxY < 1f, $"launched to {maxY}");
        Assert.True(minUp > 0.8f);
        Assert.Equal(0, Log.ErrorCount);

        // Reverse out of it.
        f.Drive(4f, Key.S);
        // The bus has already stopped against the wall, so S goes into reverse, and the front must
        // clear the face by at least 5 m within 4 s.
        Assert.True(f.Position.Z + 6f < 150f);
    }

    [Fact]
    public void Two_runs_of_the_same_drive_end_in_the_same_place()
    {
        // A run builds a fresh host and bus and crosses a kerb, a turn and braking, so nothing
        // carries over in the fixture and contacts are covered too.
        static (Vector3, Quaternion) Run()
        {
            var f = new VehicleFixture();
            VehicleFixture.Block("Kerb", new Vector3(0, 0.075f, 60), new Vector3(30, 0.15f, 0.4f), yaw: 20f);
            f.Drive(6f, Key.W);
            f.Drive(3f, Key.W, Key.D);
            f.Drive(2f, Key.S);
            return (f.Position, f.Bus.transform.rotation);
        }

        // The tuples are compared without a tolerance: position and rotation must match exactly,
        // so the simulation has to be deterministic.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_bus_nobody_drives_holds_still_and_ignores_the_keys()
    {
        var f = new VehicleFixture();
        f.Bus.controllable = false;
        var start = f.Position;
        f.Drive(3f, Key.W);
        Assert.True(Vector3.Distance(start, f.Position) < 0.05f);

        f.Bus.controllable = true;
        f.Drive(3f, Key.W);
        Assert.True(f.Position.Z > start.Z + 5f);
    }

    [Fact]
    public void A_kinematic_bus_is_left_to_the_code_that_moves_it()
    {
        var f = new VehicleFixture();
        f.Drive(5f, Key.W);
        // The bus is still rolling when physics lets go of it. From here W must have no effect,
        // the pose must stay as set, and the speed must read exactly 0.
        f.Bus.rigidbody!.isKinematic = true;
        var place = new Vector3(50, 0.05f, 50);
        f.Bus.transform.SetPositionAndRotation(place, MathUtil.FromEuler(0, 90, 0));
        f.Drive(2f, Key.W);
        Assert.True(Vector3.Distance(place, f.Position) < 1e-4f);
        Assert.Equal(0f, f.Bus.speedKmh);

        f.Bus.rigidbody.isKinematic = false;
        f.Host.Run(1f);
        Assert.True(Vector3.Distance(place, f.Position) < 0.3f, "rests where it was put");
        // The speed from before the handover must not come back once physics takes over again.
        Assert.True(f.Bus.speedKmh < 1f);
    }
}

/// <summary>
/// Runs one course twice over, with the crate freed on contact and with it left kinematic, so the
/// two outcomes can be set against each other.
/// </summary>
public sealed class VehiclePropTests
{
    /// <summary>Frees the prop it touches and gives it a shove, as the game's prop reaction does.</summary>
    private sealed class KnockOver : Component
    {
        public int Hits;
        protected internal override void OnCollisionEnter(Collision collision)
        {
            // The component sits on the bus, so collision describes the other side. Contacts with
            // the ground or with anything lacking the tag or a rigidbody are ignored.
            if (!collision.gameObject.CompareTag("Pools") || collision.rigidbody == null) return;
            Hits++;
            collision.rigidbody.isKinematic = false;
            collision.rigidbody.mass = 100f;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_prop_freed_by_the_hit_is_knocked_away_while_a_fixed_one_stops_the_bus(bool freed)
    {
        var f = new VehicleFixture();
        var crate = new GameObject("Crate") { tag = "Pools" };
        // Half the crate's 0.9 m height, so it stands on the ground.
        crate.transform.position = new Vector3(0, 0.45f, 80);
        crate.AddComponent<BoxCollider>().size = new Vector3(0.9f, 0.9f, 0.9f);
        var body = crate.AddComponent<Rigidbody>();
        body.mass = 20f;
        body.isKinematic = true;
        // Null in the fixed case, so Hits may be read only in the freed branch.
        var knock = freed ? f.Bus.gameObject.AddComponent<KnockOver>() : null;

        f.Drive(7f, Key.W);
        float before = f.Bus.speedKmh;
        // The bus reaches 6 m ahead of its position, so below z = 70 its nose is short of z = 76
        // and the crate's near face at 79.55 is untouched. That makes the speed just read a true
        // "before" value.
        Assert.True(f.Position.Z < 70f, "has not reached the crate yet");
        var (minUp, maxY) = f.Drive(4f, Key.W);

        Assert.True(minUp > 0.9f && maxY < 1f);
        if (freed)
        {
            Assert.True(knock!.Hits >= 1); // the loose crate may be struck again as the bus catches it up
            Assert.True(f.Bus.speedKmh > before * 0.8f, $"ploughed on at {f.Bus.speedKmh:0} km/h from {before:0}");
            Assert.True(f.Position.Z > 90f);
            Assert.False(body.isKinematic);
        }
        else
        {
            // A bus stopped at the crate's face has its middle near z = 73.5; getting to 80 would
            // mean it had pushed through.
            Assert.True(f.Position.Z < 80f, "a fixed bollard holds the bus");
            Assert.True(body.isKinematic);
        }
    }
}
