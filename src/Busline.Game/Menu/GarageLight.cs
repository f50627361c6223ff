using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Game.Menu;

/// <summary>
/// The depot's indoor light: set when the menu scene is built, and handed back as the default daylight
/// when the menu goes away, so the level outside is never lit like the inside of the garage.
/// </summary>
public sealed class GarageLight : Component
{
    public static void Apply()
    {
        RenderSettings.Reset();
        RenderSettings.sunDirection = Vector3.Normalize(new Vector3(-0.35f, -0.85f, 0.4f));
        RenderSettings.sunColor = new Color(0.95f, 0.86f, 0.7f);
        RenderSettings.ambientColor = new Color(0.5f, 0.54f, 0.64f);
        RenderSettings.groundAmbientColor = new Color(0.3f, 0.28f, 0.26f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.Rgb(28, 36, 50);
        RenderSettings.fogStart = 30f;
        RenderSettings.fogEnd = 110f;
        RenderSettings.skyTop = Color.Rgb(16, 22, 34);
        RenderSettings.skyHorizon = Color.Rgb(44, 56, 76);
    }

    protected override void OnCreate() => Apply();

    protected override void OnDestroy() => RenderSettings.Reset();
}
