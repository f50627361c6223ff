using Busline.Engine;
using Busline.Game.Level;
using Busline.Game.World;

namespace Busline.Game.Scenes.Level;

/// <summary>
/// The fifteen level objects of a mission mode under one inactive parent (child i is level i), each
/// with its <see cref="LevelStat"/> record filled from the world's level places.
/// </summary>
internal static class LevelSets
{
    public static Transform Build(string name, LevelMode mode)
    {
        var set = new GameObject(name);
        set.SetActive(false);
        foreach (var level in LevelBuilder.BuildAll(set.transform, mode))
        {
            var stat = level.root.AddComponent<LevelStat>();
            stat.meshDuration = level.meshDuration;
            stat.pickUpCivillians = level.pickUpCivillians;
            stat.dropCivillians = level.dropCivillians;
            stat.pickUp = level.pickUp;
            stat.drop = level.drop;
            stat.playerStartPos = level.playerStartPos;
            stat.playerPickUpPos = level.playerPickUpPos;
            stat.finishPos = level.finishPos;
            stat.levelPath = level.levelPath;
        }
        return set.transform;
    }
}
