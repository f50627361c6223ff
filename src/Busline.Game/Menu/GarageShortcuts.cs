using Busline.Engine;
using Busline.Engine.Input;

namespace Busline.Game.Menu;

/// <summary>
/// Browsing the garage without pointing at the arrows: Q / E, Page Up / Page Down or the pad's shoulder
/// buttons show the previous / next bus while the garage is open (arrow keys keep moving the focus).
/// </summary>
public sealed class GarageShortcuts : Component
{
    public BusSelection? garage;

    protected override void OnUpdate()
    {
        if (garage == null) return;
        if (Input.GetKeyDown(Key.Q) || Input.GetKeyDown(Key.PageUp) || Input.GetButtonDown(GamepadButton.LeftShoulder)) garage.Previous();
        else if (Input.GetKeyDown(Key.E) || Input.GetKeyDown(Key.PageDown) || Input.GetButtonDown(GamepadButton.RightShoulder)) garage.Next();
    }
}
