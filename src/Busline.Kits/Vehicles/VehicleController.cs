using System.Numerics;
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Physics;
using PhysicsQuery = Busline.Engine.Physics.Physics;

namespace Busline.Kits.Vehicles;

/// <summary>
/// A drivable vehicle on a dynamic rigid body, an arcade model tuned for a heavy bus: a ray-cast spring
/// under every wheel, engine force from a torque curve that fades toward the top speed, brakes that turn
/// into reverse once the bus stands still, steering that narrows with speed, sideways grip limited by the
/// load on each tyre, an anti-roll bar and a roll stabiliser so a kerb or a hard turn never tips it over.
/// Tyre forces act near the height of the centre of mass, which keeps body roll and pitch mild.
/// The vehicle the player drives (<see cref="VehicleSceneManager.activePlayerVehicle"/>) reads the
/// keyboard, the gamepad and the on-screen controls; the physics runs at every 0.01 s sub-step.
/// </summary>
public sealed class VehicleController : Component, IFixedStepHandler
{
    private const float SuspensionTravel = 0.3f;     // spring length at rest; it can compress or extend this much
    private const float DampingRatio = 0.55f;
    private const float AntiRollShare = 0.6f;        // anti-roll stiffness as a share of the spring's
    private const float Grip = 1.1f;                 // tyre friction coefficient at handling 1
    private const float SideSlipRemoval = 0.5f;      // share of a tyre's sideways slip removed per sub-step
    private const float RollingResistance = 0.12f;   // m/s²
    private const float EngineBraking = 0.6f;        // m/s² with the throttle released
    private const float StandStill = 0.6f;           // m/s: below this the brake pedal reverses
    private const float ForceHeightShare = 0.55f;    // sideways tyre forces act this far up toward the centre of mass
    private const float HillAssist = 0.5f;           // share of a climb's pull the low gears make up

    private VehicleStats _stats = new();
    private AudioClip? _engineClip;
    private DriveInput _input;
    private float _steerAngle;
    private bool _reversing;
    private float _driveAccel;
    private float _brakeAccel;
    private Vector3 _modelOffset;   // where the model sits under the vehicle's root

    public VehicleStats stats
    {
        get => _stats;
        set
        {
            _stats = value ?? new VehicleStats();
            _stats.Validate();
            if (rigidbody != null) rigidbody.mass = _stats.mass;
        }
    }

    public Rigidbody? rigidbody { get; private set; }
    public VehicleModel? model { get; private set; }
    public List<VehicleWheel> wheels { get; } = new();

    /// <summary>When false the vehicle ignores the driver and holds still with its brakes.</summary>
    public bool controllable = true;

    /// <summary>On-screen controls read alongside keyboard and gamepad (the dashboard sets this).</summary>
    public MobileControls? mobileControls;

    /// <summary>Raised when the driver sounds the horn (H key, gamepad A).</summary>
    public ActionList horn { get; } = new();

    /// <summary>Speed along the vehicle's forward axis, m/s (negative in reverse).</summary>
    public float speed { get; private set; }
    public float speedKmh => MathF.Abs(speed) * 3.6f;

    public float steerInput => _input.steer;
    public float throttleInput => _input.throttle;
    public float brakeInput => _input.brake;
    public bool isReversing => _reversing;
    public bool isBraking { get; private set; }

    /// <summary>Wheels touching the ground after the last physics step.</summary>
    public int groundedWheels { get; private set; }

    /// <summary>True when this is the vehicle the player drives.</summary>
    public bool isPlayerVehicle => VehicleSceneManager.activePlayerVehicle == this;

    /// <summary>The engine's loop; the vehicle plays it with the pitch following the speed.</summary>
    public AudioClip? engineClip
    {
        get => _engineClip;
        set
        {
            _engineClip = value;
            if (value == null)
            {
                engineSource?.Stop();
                return;
            }
            engineSource ??= gameObject.AddComponent<AudioSource>();
            engineSource.clip = value;
            engineSource.loop = true;
            engineSource.volume = 0.55f;
            if (isActiveAndEnabled && !engineSource.isPlaying) engineSource.Play();
        }
    }

    public AudioSource? engineSource { get; private set; }

    /// <summary>
    /// Makes a vehicle of a model: a rigid body (interpolated, with a low centre of mass), the body's
    /// collision boxes from the <see cref="VehicleModel"/> and the controller.
    /// </summary>
    public static VehicleController MakeDrivable(GameObject root, VehicleStats? stats = null)
    {
        var model = root.GetComponentInChildren<VehicleModel>(includeInactive: true)
                    ?? throw new InvalidOperationException($"'{root.name}' has no VehicleModel to drive.");
        var s = (stats ?? new VehicleStats()).Clone();
        s.Validate();
        var offset = model.gameObject == root ? Vector3.Zero : root.transform.InverseTransformPoint(model.transform.position);

        var rb = root.GetComponent<Rigidbody>() ?? root.AddComponent<Rigidbody>();
        rb.mass = s.mass;
        rb.interpolate = true;
        rb.drag = 0f;
        rb.angularDrag = 0.8f;

        // Two boxes: the full-length body above the bumpers and the underbody between the axles, so the
        // overhangs clear the start of a ramp.
        float minZ = float.MaxValue, maxZ = float.MinValue, axleHeight = 0.5f, sumZ = 0f;
        foreach (var w in model.wheels)
        {
            minZ = MathF.Min(minZ, w.localPosition.Z);
            maxZ = MathF.Max(maxZ, w.localPosition.Z);
            sumZ += w.localPosition.Z;
            axleHeight = w.localPosition.Y;
        }
        if (model.wheels.Count == 0) { minZ = -model.bodySize.Z * 0.3f; maxZ = -minZ; }
        // Over the middle of the wheels, so equal springs carry the body level.
        float balanceZ = model.wheels.Count > 0 ? sumZ / model.wheels.Count : 0f;
        float bottom = model.bodyCenter.Y - model.bodySize.Y * 0.5f;
        float top = model.bodyCenter.Y + model.bodySize.Y * 0.5f;
        float bumper = MathF.Min(top - 0.5f, MathF.Max(bottom + 0.35f, axleHeight + 0.45f));

        var upper = new GameObject("Body", root.transform);
        upper.transform.localPosition = offset;
        var upperBox = upper.AddComponent<BoxCollider>();
        upperBox.center = new Vector3(model.bodyCenter.X, (bumper + top) * 0.5f, model.bodyCenter.Z);
        upperBox.size = new Vector3(model.bodySize.X, top - bumper, model.bodySize.Z);
        upperBox.friction = 0.15f;

        var lower = new GameObject("Underbody", root.transform);
        lower.transform.localPosition = offset;
        var lowerBox = lower.AddComponent<BoxCollider>();
        lowerBox.center = new Vector3(model.bodyCenter.X, (bottom + bumper) * 0.5f + 0.01f, (minZ + maxZ) * 0.5f);
        lowerBox.size = new Vector3(model.bodySize.X * 0.9f, bumper - bottom, MathF.Max(0.5f, maxZ - minZ + 1f));
        lowerBox.friction = 0.15f;

        rb.centerOfMass = offset + new Vector3(0f, MathF.Max(axleHeight + 0.35f, bottom + 0.3f), balanceZ);

        var vc = root.GetComponent<VehicleController>() ?? root.AddComponent<VehicleController>();
        vc.stats = s;
        vc.SetUp(rb, model, offset);
        return vc;
    }

    private void SetUp(Rigidbody rb, VehicleModel m, Vector3 offset)
    {
        rigidbody = rb;
        model = m;
        _modelOffset = offset;
        wheels.Clear();
        foreach (var w in m.wheels)
        {
            w.SpringLength = SuspensionTravel;
            wheels.Add(w);
        }
    }

    protected override void OnCreate()
    {
        if (rigidbody == null)
        {
            var m = GetComponentInChildren<VehicleModel>(includeInactive: true);
            var rb = GetComponent<Rigidbody>();
            if (m != null && rb != null) SetUp(rb, m, Vector3.Zero);
        }
        if (rigidbody != null) rigidbody.mass = _stats.mass;
    }

    protected override void OnEnable()
    {
        PhysicsWorld.Current?.AddFixedStep(this);
        VehicleSceneManager.Offer(this);
        if (engineSource != null && _engineClip != null && !engineSource.isPlaying) engineSource.Play();
    }

    protected override void OnDisable()
    {
        PhysicsWorld.Current?.RemoveFixedStep(this);
        _input = default;
    }

    /// <summary>Brings the vehicle to rest at once (velocity and spin zeroed).</summary>
    public void Stop()
    {
        _input = default;
        if (rigidbody == null || rigidbody.isKinematic) return;
        rigidbody.velocity = Vector3.Zero;
        rigidbody.angularVelocity = Vector3.Zero;
    }

    protected override void OnUpdate()
    {
        if (controllable && isPlayerVehicle)
        {
            _input = DriveInput.Read(mobileControls);
            if (_input.horn) horn.Invoke();
        }
        else
        {
            _input = default;
        }
        UpdateVisuals(Time.deltaTime);
    }

    // ---- physics -------------------------------------------------------------------------------

    public void FixedStep(float h)
    {
        var rb = rigidbody;
        if (rb == null || wheels.Count == 0 || !rb.isActiveAndEnabled) return;
        if (rb.isKinematic)
        {
            // Held by code (a cut-scene): it stands still as far as the driver can tell.
            speed = 0f;
            isBraking = false;
            return;
        }

        var rot = rb.rotation;
        var pos = rb.position;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var velocity = rb.velocity;
        speed = Vector3.Dot(velocity, fwd);
        float mass = rb.mass;
        var com = rb.worldCenterOfMass;
        float g = PhysicsQuery.gravity.Length();

        ChooseDriveAndBrake();
        SteerToward(h);
        // Low gears on a climb: half of the slope's pull is made up while the driver asks for power uphill.
        if (_driveAccel != 0f)
        {
            float direction = MathF.Sign(_driveAccel);
            float slopePull = -Vector3.Dot(PhysicsQuery.gravity, fwd) * direction; // > 0 when climbing
            float pedal = _reversing ? _input.brake : _input.throttle;
            if (slopePull > 0f) _driveAccel += direction * slopePull * HillAssist * pedal;
        }

        // Springs.
        int n = wheels.Count;
        float k = mass * g / (n * SuspensionTravel);
        float c = 2f * DampingRatio * MathF.Sqrt(k * mass / n);
        float rayLength = 2f * SuspensionTravel;
        int grounded = 0, drivenGrounded = 0;
        Span<float> load = stackalloc float[n];
        for (int i = 0; i < n; i++)
        {
            var w = wheels[i];
            var centre = pos + Vector3.Transform(w.localPosition + _modelOffset, rot);
            var origin = centre + up * SuspensionTravel;
            if (PhysicsQuery.Raycast(origin, -up, out var hit, rayLength + w.radius, true, rb))
            {
                float spring = Math.Clamp(hit.distance - w.radius, 0f, rayLength);
                float x = rayLength - spring; // compression, SuspensionTravel at rest
                float xPrev = rayLength - w.SpringLength;
                float f = k * x + c * (x - xPrev) / h;
                f = Math.Clamp(f, 0f, mass * g * 3f);
                load[i] = f;
                w.SpringLength = spring;
                w.isGrounded = true;
                w.groundPoint = hit.point;
                w.groundNormal = hit.normal;
                w.groundCollider = hit.collider;
                grounded++;
                if (w.driven) drivenGrounded++;
            }
            else
            {
                w.SpringLength = MathUtil.MoveTowards(w.SpringLength, rayLength, 4f * h);
                w.isGrounded = false;
                w.groundCollider = null;
                load[i] = 0f;
            }
            w.compression = 1f - w.SpringLength / rayLength;
        }
        groundedWheels = grounded;

        // Anti-roll bar between wheels of the same axle.
        float antiRoll = k * AntiRollShare;
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                var a = wheels[i];
                var b = wheels[j];
                if (MathF.Abs(a.localPosition.Z - b.localPosition.Z) > 0.3f || MathF.Sign(a.localPosition.X) == MathF.Sign(b.localPosition.X)) continue;
                float diff = (b.SpringLength - a.SpringLength) * antiRoll; // a more compressed → positive
                if (a.isGrounded) load[i] = MathF.Max(0f, load[i] + diff);
                if (b.isGrounded) load[j] = MathF.Max(0f, load[j] - diff);
            }
        }

        for (int i = 0; i < n; i++)
        {
            var w = wheels[i];
            if (!w.isGrounded) continue;
            var contact = w.groundPoint;
            // The spring pushes off the ground along its normal, so a tilted body is not pushed sideways.
            var push = Vector3.Dot(w.groundNormal, up) > 0.5f ? w.groundNormal : up;
            rb.AddForceAtPosition(push * load[i], contact + up * 0.2f);

            // Tyre.
            var normal = w.groundNormal;
            var wheelFwd = w.steers ? Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, _steerAngle * MathUtil.Deg2Rad)) : fwd;
            wheelFwd -= normal * Vector3.Dot(wheelFwd, normal);
            if (wheelFwd.LengthSquared() < 1e-6f) continue;
            wheelFwd = Vector3.Normalize(wheelFwd);
            var side = Vector3.Normalize(Vector3.Cross(normal, wheelFwd));
            var pv = rb.GetPointVelocity(contact);
            float vLong = Vector3.Dot(pv, wheelFwd);
            float vLat = Vector3.Dot(pv, side);
            float share = mass / grounded;

            float fLat = -vLat * share / h * SideSlipRemoval;
            float fLong = 0f;
            if (w.driven && drivenGrounded > 0) fLong += mass * _driveAccel / drivenGrounded;
            float brake = mass * (_brakeAccel + RollingResistance) / grounded;
            float stopAll = MathF.Abs(vLong) * share / h;
            fLong -= MathF.Sign(vLong) * MathF.Min(brake, stopAll);

            float limit = Grip * MathF.Sqrt(_stats.handling) * MathF.Max(load[i], 0f);
            float total = MathF.Sqrt(fLat * fLat + fLong * fLong);
            if (total > limit && total > 0f)
            {
                float scale = limit / total;
                fLat *= scale;
                fLong *= scale;
            }
            // Sideways grip acts part way up toward the centre of mass (a little body roll, never a
            // tip-over); drive and brake act at the tyre, so the nose dips a touch under braking.
            var lever = Vector3.Dot(com - contact, up) * ForceHeightShare;
            rb.AddForceAtPosition(side * fLat, contact + up * lever);
            rb.AddForceAtPosition(wheelFwd * fLong, contact);

            w.spinAngle = (w.spinAngle + vLong / MathF.Max(w.radius, 0.05f) * h * MathUtil.Rad2Deg) % 360f;
        }

        Stabilise(rb, rot, up, fwd, right, grounded, n, h);
    }

    /// <summary>Turns throttle and brake pedals into drive and brake accelerations, with reverse at a standstill.</summary>
    private void ChooseDriveAndBrake()
    {
        float t = _input.throttle, b = _input.brake;
        bool parked = !controllable || !isPlayerVehicle;
        _driveAccel = 0f;
        _brakeAccel = 0f;

        if (b > 0.05f && t < 0.05f && speed < StandStill) _reversing = true;
        else if (t > 0.05f && speed > -StandStill) _reversing = false;

        if (_reversing)
        {
            if (b > 0.05f)
            {
                float x = MathF.Max(0f, -speed) / _stats.reverseTopSpeed;
                _driveAccel = -_stats.acceleration * 0.7f * TorqueCurve(x) * b;
            }
            if (t > 0.05f) _brakeAccel = _stats.braking * t;   // forward pedal while rolling back
        }
        else
        {
            if (t > 0.05f)
            {
                float x = MathF.Max(0f, speed) / _stats.topSpeed;
                _driveAccel = _stats.acceleration * TorqueCurve(x) * t;
            }
            if (b > 0.05f) _brakeAccel = _stats.braking * b;
        }
        if (_input.handbrake > 0.05f) _brakeAccel = MathF.Max(_brakeAccel, _stats.braking * _input.handbrake);
        if (t < 0.05f && b < 0.05f) _brakeAccel = MathF.Max(_brakeAccel, EngineBraking);
        // The governor and retarder hold a bus running downhill near its top speed.
        float limit = _reversing ? _stats.reverseTopSpeed : _stats.topSpeed;
        float over = MathF.Abs(speed) - limit * 1.03f;
        if (over > 0f) _brakeAccel = MathF.Max(_brakeAccel, MathF.Min(_stats.braking, over * 3f));
        // Nobody at the wheel, or stopped with no pedal: hold on the brakes.
        if (parked || (t < 0.05f && b < 0.05f && MathF.Abs(speed) < StandStill)) _brakeAccel = MathF.Max(_brakeAccel, _stats.braking);
        isBraking = (!_reversing && b > 0.05f && speed > StandStill) || (_reversing && t > 0.05f) || _input.handbrake > 0.05f;
    }

    /// <summary>Share of the engine's pull left at a share of top speed: full at first, nothing at the top.</summary>
    public static float TorqueCurve(float speedShare)
    {
        float x = Math.Clamp(speedShare, 0f, 1.2f);
        return MathF.Max(0f, 1f - MathF.Pow(x, 2.2f));
    }

    private void SteerToward(float h)
    {
        float v = MathF.Abs(speed);
        float narrowing = MathUtil.Lerp(1f, 0.3f, v / (_stats.topSpeed * 0.9f));
        float target = _input.steer * _stats.maxSteerAngle * narrowing;
        float rate = (MathF.Abs(target) < MathF.Abs(_steerAngle) ? 120f : 75f) * _stats.handling;
        _steerAngle = MathUtil.MoveTowards(_steerAngle, target, rate * h);
        foreach (var w in wheels) w.steerAngle = w.steers ? _steerAngle : 0f;
    }

    /// <summary>Keeps the vehicle upright: a roll spring and damper, stronger the further it leans, and a cap on bounce.</summary>
    private void Stabilise(Rigidbody rb, Quaternion rot, Vector3 up, Vector3 fwd, Vector3 right, int grounded, int n, float h)
    {
        var av = rb.angularVelocity;
        float roll = MathF.Asin(Math.Clamp(Vector3.Dot(right, Vector3.UnitY), -1f, 1f)); // + leans left-side up
        float rollRate = Vector3.Dot(av, fwd);
        float inertia = rb.mass * 1.2f;
        float lean = MathF.Abs(roll) * MathUtil.Rad2Deg;
        float strength = lean > 12f ? 30f : 6f;
        rb.AddTorque(fwd * (roll * strength - rollRate * 4f) * inertia);

        if (grounded < (n + 1) / 2)
        {
            // In the air or on two wheels: level the pitch gently too.
            float pitch = MathF.Asin(Math.Clamp(Vector3.Dot(fwd, Vector3.UnitY), -1f, 1f));
            float pitchRate = Vector3.Dot(av, right);
            rb.AddTorque(right * (pitch * 8f - pitchRate * 3f) * inertia * 4f);
        }

        // A hit must not throw the bus into the air.
        var v = rb.velocity;
        if (v.Y > 4f) rb.velocity = new Vector3(v.X, 4f, v.Z);
    }

    // ---- looks and sound -----------------------------------------------------------------------

    private void UpdateVisuals(float dt)
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var visual = w.visual;
            if (visual == null) continue;
            if (!w.VisualBaseTaken)
            {
                w.VisualBaseTaken = true;
                w.VisualBaseRotation = visual.localRotation;
                w.VisualBasePosition = visual.localPosition;
            }
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.steerAngle * MathUtil.Deg2Rad);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.spinAngle * MathUtil.Deg2Rad);
            visual.localRotation = steer * spin * w.VisualBaseRotation;
            float drop = w.SpringLength - SuspensionTravel;
            visual.localPosition = w.VisualBasePosition - new Vector3(0f, Math.Clamp(drop, -SuspensionTravel, SuspensionTravel), 0f);
        }
        if (model != null)
        {
            foreach (var r in model.brakeLights) if (r != null) r.enabled = isBraking;
            foreach (var r in model.reverseLights) if (r != null) r.enabled = _reversing && MathF.Abs(speed) > 0.05f;
        }
        if (engineSource != null)
        {
            float share = Math.Clamp(MathF.Abs(speed) / _stats.topSpeed, 0f, 1.2f);
            float target = 0.65f + 0.85f * share + 0.12f * _input.throttle;
            engineSource.pitch = MathUtil.Lerp(engineSource.pitch <= 0f ? target : engineSource.pitch, target, 1f - MathF.Exp(-6f * dt));
        }
    }
}
