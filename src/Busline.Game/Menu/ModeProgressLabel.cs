using System.Globalization;
using Busline.Engine;
using Busline.Engine.Store;
using Busline.Engine.UI;

namespace Busline.Game.Menu;

/// <summary>Shows a mission mode's progress on its card ("Level 4 of 15") each time the card is shown.</summary>
public sealed class ModeProgressLabel : Component
{
    public string progressKey = "TotalLevels";
    public Text? label;

    protected override void OnEnable()
    {
        if (label == null) return;
        int current = Math.Clamp(Prefs.GetInt(progressKey), 0, LevelSelection.LevelCount - 1) + 1;
        label.text = "Level " + current.ToString(CultureInfo.InvariantCulture) + " of " +
                     LevelSelection.LevelCount.ToString(CultureInfo.InvariantCulture);
    }
}
