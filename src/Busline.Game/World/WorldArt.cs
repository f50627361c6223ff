using System.Numerics;
using Busline.Engine;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;

namespace Busline.Game.World;

/// <summary>
/// The few shared materials the world is drawn with (one lit shader, vertex colours carrying most of the
/// colour) and small helpers that put meshes and colliders on objects.
/// </summary>
public static class WorldArt
{
    private static Material? _lit, _road, _asphalt, _pavement, _grass, _dirt, _facade, _glow, _water, _glass, _pickUpGlow, _finishGlow;

    static WorldArt() => Busline.Engine.Hosting.GameLoop.WorldReset += () =>
    {
        // Renderers keep their materials only for one world; a fresh world starts from fresh ones.
        _lit = _road = _asphalt = _pavement = _grass = _dirt = _facade = _glow = _water = _glass = _pickUpGlow = _finishGlow = null;
        _waterTexture = null;
    };

    /// <summary>Plain vertex-coloured surfaces.</summary>
    public static Material Lit => _lit ??= new Material(Color.White, null, "world lit");
    /// <summary>Street segments: u across the four lanes, v along the street.</summary>
    public static Material Road => _road ??= new Material(Color.White, ProceduralTextures.RoadMarkings, "road");
    public static Material Asphalt => _asphalt ??= new Material(Color.White, ProceduralTextures.Road, "asphalt");
    public static Material Pavement => _pavement ??= new Material(Color.White, ProceduralTextures.Pavement, "pavement");
    public static Material Grass => _grass ??= new Material(Color.White, ProceduralTextures.Grass, "grass");
    public static Material Dirt => _dirt ??= new Material(Color.White, ProceduralTextures.Dirt, "dirt");
    /// <summary>Building walls: a window every 3 m, a floor every 3 m.</summary>
    public static Material Facade => _facade ??= new Material(Color.White, ProceduralTextures.Windows, "facade");
    public static Material Glow => _glow ??= new Material(Palette.LampGlow, null, "lamp glow") { emission = Palette.LampGlow, unlit = true };
    public static Material Water => _water ??= new Material(Palette.Water, WaterTexture(), "water") { transparent = true, doubleSided = true };

    private static Texture2D? _waterTexture;

    /// <summary>Soft light ripples across a pale ground, so water that scrolls reads as flowing.</summary>
    private static Texture2D WaterTexture()
    {
        if (_waterTexture != null) return _waterTexture;
        const int n = 64;
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)n * MathF.Tau, v = y / (float)n * MathF.Tau;
                float ripple = 0.5f + 0.25f * MathF.Sin(u * 2f + MathF.Sin(v * 3f) * 0.8f) + 0.25f * MathF.Sin(v * 5f + u);
                float k = 0.82f + 0.18f * ripple;
                px[y * n + x] = new Color(k, k, MathF.Min(1f, k + 0.05f));
            }
        }
        return _waterTexture = Texture2D.FromPixels(n, n, px, "water ripples");
    }
    public static Material Glass => _glass ??= new Material(Palette.ShelterGlass, null, "glass") { transparent = true, doubleSided = true };
    // Rebuilt when the marker palette changed since the last level.
    public static Material PickUpGlow => _pickUpGlow != null && _pickUpGlow.emission.Equals(Palette.PickUpMarker) ? _pickUpGlow : _pickUpGlow = new Material(Palette.PickUpMarker.WithAlpha(0.8f), null, "pick-up marker")
    { emission = Palette.PickUpMarker, unlit = true, transparent = true, doubleSided = true };
    public static Material FinishGlow => _finishGlow != null && _finishGlow.emission.Equals(Palette.FinishMarker) ? _finishGlow : _finishGlow = new Material(Palette.FinishMarker.WithAlpha(0.8f), null, "finish marker")
    { emission = Palette.FinishMarker, unlit = true, transparent = true, doubleSided = true };

    /// <summary>An object drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static GameObject MeshObject(string name, Transform? parent, Mesh mesh, Material material, Vector3 localPosition = default)
    {
        var go = GameObject.Create(name, parent, localPosition);
        go.AddComponent<MeshRenderer>().Set(mesh, material);
        return go;
    }

    /// <summary>One object per mesh a builder produced (a builder cuts big batches into several).</summary>
    public static void AddMeshes(Transform parent, string name, GeometryBuilder builder, Material material, bool collide = false)
    {
        var meshes = builder.Build();
        for (int i = 0; i < meshes.Count; i++)
        {
            var go = MeshObject(meshes.Count == 1 ? name : $"{name} {i}", parent, meshes[i], material);
            if (collide) go.AddComponent<MeshCollider>().mesh = meshes[i];
        }
    }

    /// <summary>A fixed box collider (no mesh) under <paramref name="parent"/>, centred on a world-aligned point.</summary>
    public static BoxCollider Solid(Transform parent, string name, Vector3 centre, Vector3 size, float yawDegrees = 0f)
    {
        var go = GameObject.Create(name, parent, centre);
        if (yawDegrees != 0f) go.transform.localRotation = MathUtil.FromEuler(0, yawDegrees, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A trigger volume: a box collider that reports overlaps.</summary>
    public static BoxCollider Trigger(GameObject go, Vector3 centre, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.center = centre;
        box.size = size;
        box.isTrigger = true;
        return box;
    }
}
