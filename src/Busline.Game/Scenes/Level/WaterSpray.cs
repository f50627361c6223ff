using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Game.Level;

namespace Busline.Game.Scenes.Level;

/// <summary>
/// The spray a bus throws up in water: two fans of white streaks behind the rear wheels whose texture
/// scrolls outward. Built inactive; the bus's collision component shows it in water.
/// </summary>
internal static class WaterSpray
{
    private static Texture2D? _streaks;

    public static GameObject Build(Transform bus, float halfWidth, float rearAxleZ)
    {
        var spray = new GameObject("WaterSpray", bus);
        var material = new Material(new Color(0.92f, 0.97f, 1f, 0.8f), Streaks(), "spray") { transparent = true, unlit = true, doubleSided = true };
        foreach (float side in new[] { -1f, 1f })
        {
            var fan = new GameObject(side < 0 ? "SprayLeft" : "SprayRight", spray.transform);
            fan.transform.localPosition = new Vector3(side * (halfWidth + 0.25f), 0.55f, rearAxleZ - 0.4f);
            // Upright, turned out from the bus and tipped back.
            fan.transform.localRotation = Quaternion.CreateFromYawPitchRoll(side * 0.5f, MathF.PI / 2f - 0.35f, 0f);
            fan.AddComponent<MeshRenderer>().Set(Meshes.Plane(1.4f, 1.1f), material);
            fan.AddComponent<ScrollMainOffset>().scrollSpeed = 1.6f * side;
        }
        spray.SetActive(false);
        return spray;
    }

    /// <summary>Soft vertical streaks that tile sideways, so a sideways scroll reads as flying water.</summary>
    private static Texture2D Streaks()
    {
        if (_streaks != null) return _streaks;
        const int w = 64, h = 32;
        var pixels = new Color[w * h];
        var rng = new Random(7);
        var strength = new float[w];
        for (int x = 0; x < w; x++) strength[x] = (float)rng.NextDouble();
        for (int y = 0; y < h; y++)
        {
            float fade = 1f - y / (float)h;
            for (int x = 0; x < w; x++)
            {
                float s = strength[x] * strength[(x + 1) % w];
                pixels[y * w + x] = new Color(1f, 1f, 1f, Math.Clamp(s * 1.6f * fade, 0f, 1f));
            }
        }
        _streaks = Texture2D.FromPixels(w, h, pixels, "spray-streaks");
        _streaks.wrapMode = TextureWrapMode.Repeat;
        return _streaks;
    }
}
