using Busline.Engine;

namespace Busline.Game.Comfort;

/// <summary>The display half of the comfort screen: graphics preset, UI scale and marker style.</summary>
internal static class ComfortDisplayRows
{
    public static void Build(GameObject window, float x, float y) { }

    public static void Refresh(GameObject screen) { }
}
