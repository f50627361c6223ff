using Busline.Engine;
using Busline.Engine.UI;
using Busline.Game.State;
using Busline.Game.World;

namespace Busline.Game.Level;

/// <summary>A panel's subtitle naming the level in play ("City 3 — Market run"), filled each time the panel opens.</summary>
public sealed class LevelTitle : Component
{
    private Text? _text;

    protected override void OnCreate() => _text = GetComponent<Text>();

    protected override void OnEnable()
    {
        var stat = GameStat.instance;
        if (_text == null || stat == null) return;
        _text.text = Describe(stat.modeId, stat.levelId);
    }

    public static string Describe(int mode, int level)
    {
        if (mode is not (LevelRules.City or LevelRules.OffRoad)) return "Free driving";
        int index = Math.Clamp(level, 0, LevelRules.LastLevel);
        return LevelPlaces.For(mode == LevelRules.City ? LevelMode.City : LevelMode.Offroad, index).title;
    }
}
