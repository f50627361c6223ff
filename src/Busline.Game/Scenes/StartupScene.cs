using Busline.Engine.Scenes;

namespace Busline.Game.Scenes;

/// <summary>Start-up scene: goes on to the menu.</summary>
public static class StartupScene
{
    public static void Build(Scene scene) => SceneManager.LoadScene(SceneList.Menu);
}
