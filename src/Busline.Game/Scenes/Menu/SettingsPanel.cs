using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Game.Scenes.Menu;

/// <summary>The menu's settings panel: volumes and the control scheme.</summary>
internal static class SettingsPanel
{
    public static (Slider? Music, Slider? Sfx) Build(GameObject parent)
    {
        var panel = Ui.Panel(parent, "SettingsPanel", 290, 110, 700, 470, MenuLook.Card);
        MenuLook.Title(panel, "Settings", 40, 24, 600, 46);
        return (null, null);
    }
}
