using Busline.Engine;
using Busline.Engine.Input;
using Busline.Engine.Input.Bindings;
using Busline.Engine.UI;

namespace Busline.Game.Level;

/// <summary>
/// Escape (or B) while driving pauses the level like the pause button; Start on a gamepad does too.
/// While paused both act as "back" — the pause panel's Resume button (or a settings panel's Save
/// above it) takes the press. Losing the window's focus pauses as well, so the bus does not drive on
/// unattended. Nothing happens once the level has ended or while a scene loads.
/// </summary>
public sealed class PauseKey : Component
{
    private Action? _onBack;

    protected override void OnEnable()
    {
        _onBack ??= OnBack;
        UiSystem.BackPressed.AddListener(_onBack);
    }

    protected override void OnDisable()
    {
        if (_onBack != null) UiSystem.BackPressed.RemoveListener(_onBack);
    }

    protected override void OnUpdate()
    {
        // Escape and pad B already come here as "back"; any other input bound to Pause (Start by default) too.
        if (!ActionBindings.Down(DriveAction.Pause)) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButton.B)) return;
        var gm = Driving();
        if (gm == null) return;
        if (gm.IsPaused) UiSystem.Back();
        else gm.ButtonActions("Pause");
    }

    protected override void OnAppPause(bool paused)
    {
        if (!paused) return;
        var gm = Driving();
        if (gm != null && !gm.IsPaused) gm.ButtonActions("Pause");
    }

    private void OnBack()
    {
        var gm = Driving();
        if (gm != null && !gm.IsPaused) gm.ButtonActions("Pause");
    }

    private static GameManager? Driving()
    {
        var gm = GameManager.instance;
        if (!IsLive(gm) || gm!.IsLevelOver || gm.IsLoading) return null;
        return gm;
    }
}
