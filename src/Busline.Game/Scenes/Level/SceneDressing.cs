using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Game.Level;
using Busline.Game.Level.Route;
using Busline.Game.World;

namespace Busline.Game.Scenes.Level;

/// <summary>
/// The level's small scene components on the world's pieces: scrolling sign bands and flowing water,
/// video signs that turn to face the driver, and the coin and video volumes of free driving.
/// </summary>
internal static class SceneDressing
{
    /// <summary>Sign bands move at half a texture width a second; water drifts slowly.</summary>
    public const float SignScroll = 0.5f;
    public const float WaterScroll = 0.06f;

    public static void Apply(CityArea.Parts city, OffroadArea.Parts offroad)
    {
        foreach (var sign in city.scrollingSigns) Scroll(sign.gameObject, SignScroll);
        foreach (var renderer in city.water.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) Scroll(renderer.gameObject, WaterScroll);
        foreach (var surface in offroad.waterSurfaces) Scroll(surface.gameObject, WaterScroll);
    }

    public static void ApplyFreeDrive(FreeDriveObjects free)
    {
        foreach (var volume in free.coinVolumes)
        {
            if (volume.GetComponent<PlayerTrigger>() == null) volume.AddComponent<PlayerTrigger>().coins = true;
        }
        foreach (var volume in free.videoVolumes)
        {
            if (volume.GetComponent<PlayerTrigger>() == null) volume.AddComponent<PlayerTrigger>().video = true;
            var icon = volume.transform.Find("Icon");
            if (icon != null && icon.gameObject.GetComponent<LookAtPlayer>() == null) icon.gameObject.AddComponent<LookAtPlayer>();
        }
    }

    private static void Scroll(GameObject go, float speed)
    {
        if (go.GetComponent<ScrollMainOffset>() != null) return;
        go.AddComponent<ScrollMainOffset>().scrollSpeed = speed;
    }
}
