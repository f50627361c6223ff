using Busline.Engine;
using Busline.Engine.Input;

namespace Busline.Game.Level;

/// <summary>
/// Escape on the keyboard or Start on a gamepad pauses the level like the pause button, and resumes it
/// again while the pause panel is up. Does nothing once the level has ended or while a scene loads.
/// </summary>
public sealed class PauseKey : Component
{
    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetButtonDown(GamepadButton.Start)) return;
        var gm = GameManager.instance;
        if (!IsLive(gm) || gm!.IsLevelOver || gm.IsLoading) return;
        if (!gm.IsPaused) gm.ButtonActions("Pause");
        else if (gm.pausePanel != null && gm.pausePanel.activeSelf) gm.ButtonActions("Resume");
    }
}
