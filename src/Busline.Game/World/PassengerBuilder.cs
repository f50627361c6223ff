/*
 * Builds a complete pedestrian from a seed: object tree, meshes, animation and walker. Build draws
 * a look number from 0 to 63, which selects the body and leg meshes, then draws height and walking
 * speed, so people with the same look can still differ in size and pace. Meshes are made on first
 * use and kept in static caches, so people share them and an edit to one mesh would show on
 * others. The shared material is cached too, but it is dropped at each world reset and made again
 * when next needed.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Rendering;
using Busline.Kits.Waypoints;

namespace Busline.Game.World;

/// <summary>
/// Low-poly people: legs on a rig (first child), the body — torso, arms, head and hair — as one mesh
/// (second child), clothes and skin varied by seed. Each has an animator (bool "Walking": idle sway or a
/// walk with swinging legs and a bob) and a waypoint walker, disabled until someone gives it a path.
/// The legs show only while the body mesh does, so hiding the body hides the whole person.
/// </summary>
public static class PassengerBuilder
{
    public const string WalkingParameter = "Walking";
    public const string RigName = "Rig";
    public const string BodyName = "Body";

    private static readonly Dictionary<int, Mesh> _bodies = new();
    private static readonly Dictionary<int, Mesh> _legs = new();
    private static Material? _material;

    /// <summary>
    /// An explicit static constructor runs once, before the first Build, so the reset handler is
    /// subscribed a single time however many people are made.
    /// </summary>
    static PassengerBuilder() => Busline.Engine.Hosting.GameLoop.WorldReset += () => _material = null;

    private static Material Material => _material ??= new Material(Color.White, null, "people");

    public static GameObject Build(Transform? parent, string name, int seed)
    {
        // The order of draws is part of the result: look, then height, then speed. A new draw
        // placed between them would change existing seeds' people.
        var rng = new Random(seed);
        int look = rng.Next(64);
        var go = new GameObject(name, parent);
        var rig = new GameObject(RigName, go.transform);
        var body = WorldArt.MeshObject(BodyName, go.transform, BodyMesh(look), Material);
        var bodyRenderer = body.GetComponent<MeshRenderer>()!;
        // The legs sit 0.11 either side of the centre with their origin at hip height, 0.9. The
        // leg mesh reaches 0.9 below its origin, so the soles rest at y = 0.
        foreach (var (legName, x) in new[] { ("LeftLeg", -0.11f), ("RightLeg", 0.11f) })
        {
            var leg = WorldArt.MeshObject(legName, rig.transform, LegMesh(look), Material, new Vector3(x, 0.9f, 0));
            leg.AddComponent<FollowVisibility>().source = bodyRenderer;
        }
        // Gives a scale from 0.92 up to just under 1.08. It is applied at the root, whose origin
        // is at the soles, so short and tall people both stand on the ground.
        float height = 0.92f + (float)rng.NextDouble() * 0.16f;
        go.transform.localScale = new Vector3(height, height, height);

        var animator = go.AddComponent<Animator>();
        // Clip paths are relative to the animated object and must match the child names given
        // above. The single zero keys hold the legs straight while idle.
        var idle = new AnimationClip("Idle", 3f, loop: true)
            .AddPositionKeys(BodyName, new AnimationKey(0, Vector3.Zero), new AnimationKey(1.5f, new Vector3(0, 0.015f, 0)), new AnimationKey(3f, Vector3.Zero))
            .AddRotationKeys($"{RigName}/LeftLeg", new AnimationKey(0, Vector3.Zero))
            .AddRotationKeys($"{RigName}/RightLeg", new AnimationKey(0, Vector3.Zero));
        const float step = 0.5f;
        // One cycle lasts 1 second with the legs in opposite phase. The body is lowest at 0, 0.5
        // and 1 s, when the legs are spread to 28 degrees, and 0.05 higher at 0.25 and 0.75 s, as
        // they pass each other. First and last keys match, so the loop has no jump.
        var walk = new AnimationClip("Walk", 2 * step, loop: true)
            .AddPositionKeys(BodyName, new AnimationKey(0, Vector3.Zero), new AnimationKey(step / 2, new Vector3(0, 0.05f, 0)),
                new AnimationKey(step, Vector3.Zero), new AnimationKey(1.5f * step, new Vector3(0, 0.05f, 0)), new AnimationKey(2 * step, Vector3.Zero))
            .AddRotationKeys($"{RigName}/LeftLeg", new AnimationKey(0, new Vector3(28, 0, 0)), new AnimationKey(step, new Vector3(-28, 0, 0)), new AnimationKey(2 * step, new Vector3(28, 0, 0)))
            .AddRotationKeys($"{RigName}/RightLeg", new AnimationKey(0, new Vector3(-28, 0, 0)), new AnimationKey(step, new Vector3(28, 0, 0)), new AnimationKey(2 * step, new Vector3(-28, 0, 0)));
        animator.AddState("Idle", idle).AddState("Walk", walk)
            .AddTransition("Idle", "Walk", AnimatorCondition.Bool(WalkingParameter, true))
            .AddTransition("Walk", "Idle", AnimatorCondition.Bool(WalkingParameter, false));

        var walker = go.AddComponent<WaypointWalker>();
        walker.speed = 1.3f + (float)rng.NextDouble() * 0.3f;
        walker.enabled = false;
        return go;
    }

    private static Mesh BodyMesh(int look)
    {
        if (_bodies.TryGetValue(look, out var m)) return m;
        // Seeded from look alone, not from the person's own generator, so the cached mesh is the
        // same whichever person asks for it first.
        var r = new Random(look * 7919 + 1);
        var shirt = Palette.Pick(Palette.Clothes, r);
        var skin = Palette.Pick(Palette.Skin, r);
        // Half the looks are expected to get the first colour; the rest take a second draw that
        // splits them evenly, about a quarter each.
        var hair = r.NextDouble() < 0.5 ? Color.Rgb(50, 36, 28) : r.NextDouble() < 0.5 ? Color.Rgb(200, 160, 90) : Color.Rgb(30, 30, 32);
        bool coat = r.NextDouble() < 0.3;
        var g = new GeometryBuilder("person body");
        g.Box(new Vector3(0, 0.92f, 0), new Vector3(0.38f, 0.14f, 0.22f), Palette.Pick(Palette.Trousers, r)); // hips
        // Both versions end at 1.51, where the neck starts. The coat's hem is at 0.89 and the
        // shirt's at 0.97, so a coat only hangs lower.
        g.Box(new Vector3(0, coat ? 1.2f : 1.24f, 0), new Vector3(0.42f, coat ? 0.62f : 0.54f, 0.24f), shirt);
        g.Box(new Vector3(-0.26f, 1.2f, 0), new Vector3(0.1f, 0.56f, 0.12f), shirt * 0.9f);
        g.Box(new Vector3(0.26f, 1.2f, 0), new Vector3(0.1f, 0.56f, 0.12f), shirt * 0.9f);
        g.Box(new Vector3(-0.26f, 0.88f, 0), new Vector3(0.09f, 0.1f, 0.1f), skin);
        g.Box(new Vector3(0.26f, 0.88f, 0), new Vector3(0.09f, 0.1f, 0.1f), skin);
        g.Box(new Vector3(0, 1.56f, 0), new Vector3(0.12f, 0.1f, 0.12f), skin); // neck
        g.Box(new Vector3(0, 1.72f, 0), new Vector3(0.24f, 0.26f, 0.24f), skin);
        g.Box(new Vector3(0, 1.87f, -0.02f), new Vector3(0.26f, 0.08f, 0.27f), hair);
        g.Box(new Vector3(0, 1.76f, -0.12f), new Vector3(0.26f, 0.2f, 0.04f), hair);
        // The eyes are centred just beyond the face, which ends at z = 0.12, so they stand out
        // from it instead of being buried. They also mark +z as the front.
        g.Box(new Vector3(-0.06f, 1.74f, 0.121f), new Vector3(0.04f, 0.04f, 0.01f), Color.Rgb(30, 30, 30));
        g.Box(new Vector3(0.06f, 1.74f, 0.121f), new Vector3(0.04f, 0.04f, 0.01f), Color.Rgb(30, 30, 30));
        return _bodies[look] = g.Build()[0];
    }

    private static Mesh LegMesh(int look)
    {
        // Legs vary only by trouser colour, so the 64 looks reduce to five cached meshes; look 63,
        // for example, uses entry 3.
        int key = look % Palette.Trousers.Length;
        if (_legs.TryGetValue(key, out var m)) return m;
        var g = new GeometryBuilder("person leg");
        // Hangs from the hip joint at the object's origin.
        g.Box(new Vector3(0, -0.4f, 0), new Vector3(0.15f, 0.8f, 0.16f), Palette.Trousers[key]);
        // The shoe spans -0.8 to -0.9, directly under the leg, and is shifted towards +z so the
        // toes point forwards.
        g.Box(new Vector3(0, -0.85f, 0.04f), new Vector3(0.16f, 0.1f, 0.26f), Color.Rgb(40, 36, 34));
        return _legs[key] = g.Build()[0];
    }
}
