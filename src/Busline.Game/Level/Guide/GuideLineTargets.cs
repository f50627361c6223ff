using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Kits.Markers;

namespace Busline.Game.Level.Guide;

/// <summary>
/// The level scene's wiring of the guide line: once the bus exists it becomes the line's start, and the
/// current stop of the trip (the pick-up while its marker shows, then the drop-off) is the line's target.
/// The line takes the colour of the stop it leads to. Free driving has no stops and no line.
/// </summary>
public sealed class GuideLineTargets : Component
{
    public CollectableSpawner? spawner;
    public float lineAlpha = 0.55f;

    protected override void OnLateUpdate()
    {
        var gm = GameManager.instance;
        if (spawner == null || gm == null) return;
        if (gm.activePlayer != null && spawner.player != gm.activePlayer.transform) spawner.player = gm.activePlayer.transform;

        var target = CurrentStop(gm.activeLevel);
        if (gm.IsLevelOver) target = null;
        if (target == spawner.activeInstance) return;

        spawner.activeInstance = target;
        if (spawner.Path != null)
        {
            if (target == null) spawner.Path.positionCount = 0;
            else
            {
                var marker = target.GetComponentInParent<MarkerTarget>();
                var color = marker?.color ?? Color.White;
                spawner.Path.startColor = spawner.Path.endColor = color.WithAlpha(lineAlpha);
                // Comfort: the line to a drop-off narrows toward the stop, the one to a pick-up keeps its width,
                // so the two differ by shape as well as colour.
                spawner.Path.startWidth = CollectableSpawner.LineWidth;
                spawner.Path.endWidth = marker?.shape == MarkerShape.Square ? CollectableSpawner.LineWidth * 0.4f : CollectableSpawner.LineWidth;
            }
        }
        if (target != null) spawner.SpawnObject();
    }

    /// <summary>The pick-up stop while its marker shows, else the drop-off once it is on, else none.</summary>
    public static Collectable? CurrentStop(LevelStat? level)
    {
        if (level == null || !level.gameObject.activeInHierarchy) return null;
        var pick = level.pickUp != null && level.pickUp.transform.childCount > 0 ? level.pickUp.transform.GetChild(0).gameObject : null;
        if (pick != null && pick.activeInHierarchy) return pick.GetComponent<Collectable>();
        if (level.drop != null && level.drop.activeInHierarchy) return level.drop.GetComponentInChildren<Collectable>();
        return null;
    }

    /// <summary>Scene data: the stops of every level carry a collectable marker the line can lead to.</summary>
    public static void MarkStops(Transform levelSet)
    {
        foreach (var level in levelSet.gameObject.GetComponentsInChildren<LevelStat>(includeInactive: true))
        {
            if (level.pickUp != null && level.pickUp.transform.childCount > 0) Mark(level.pickUp.transform.GetChild(0).gameObject);
            if (level.drop == null) continue;
            foreach (var t in level.drop.GetComponentsInChildren<MarkerTarget>(includeInactive: true)) Mark(t.gameObject);
        }
    }

    private static void Mark(GameObject go)
    {
        if (go.GetComponent<Collectable>() == null) go.AddComponent<Collectable>();
    }

    /// <summary>Builds the guide line object of the level scene.</summary>
    public static GameObject Build(Transform? cityLevels, Transform? offroadLevels)
    {
        var go = new GameObject("GuideLine");
        var line = go.AddComponent<LineRenderer>();
        line.positionCount = 0;
        line.alignment = LineAlignment.Flat;
        var spawner = go.AddComponent<CollectableSpawner>();
        spawner.Path = line;
        go.AddComponent<GuideLineTargets>().spawner = spawner;
        if (cityLevels != null) MarkStops(cityLevels);
        if (offroadLevels != null) MarkStops(offroadLevels);
        return go;
    }
}
