using Busline.Engine.Scenes;

namespace Busline.Game.Scenes;

/// <summary>Menu scene (its screens are added by the menu's own builder).</summary>
public static class MenuScene
{
    public static void Build(Scene scene) { }
}
