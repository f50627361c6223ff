using Busline.Engine.Scenes;

namespace Busline.Game.Scenes;

/// <summary>Level scene (its areas and bus are added by the level's own builder).</summary>
public static class LevelScene
{
    public static void Build(Scene scene) { }
}
