using System.Collections;
using System.Globalization;
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Engine.Navigation;
using Busline.Engine.Rendering;

namespace Busline.Game.Level.Guide;

/// <summary>
/// Lays a guide line along the roads from the player to the current collectable, recomputing the path
/// about once a frame. The line keeps its last shape when no path is found or the target is gone.
/// </summary>
public sealed class CollectableSpawner : Component
{
    public Collectable? collectableTemplate;
    public Transform? player;
    public LineRenderer? Path;
    public float pathHeightOffset = 1.25f;
    public float spawnHeightOffset = 1.5f;
    public float pathUpdateSpeed = 0.0167f;
    public Collectable? activeInstance;
    public object? triangulation;
    public Routine? DrawPathRoutine;

    public const float LineWidth = 4f;

    protected override void OnStart()
    {
        SpawnObject();
        if (Path != null)
        {
            Path.startWidth = LineWidth;
            Path.endWidth = LineWidth;
        }
    }

    /// <summary>(Re)starts the guide-line routine; only one runs at a time.</summary>
    public void SpawnObject()
    {
        if (DrawPathRoutine is { IsRunning: true }) StopRoutine(DrawPathRoutine);
        DrawPathRoutine = StartRoutine(DrawToCollectable());
    }

    private IEnumerator DrawToCollectable()
    {
        var wait = new WaitForSeconds(pathUpdateSpeed);
        var path = new NavMeshPath();
        while (true)
        {
            if (!IsLive(activeInstance)) yield break;
            var from = player != null ? player.position : transform.position;
            var to = activeInstance!.transform.position;
            if (NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path))
            {
                if (Path != null)
                {
                    int count = path.cornerCount;
                    Path.positionCount = count;
                    for (int i = 0; i < count; i++) Path.SetPosition(i, path.GetCorner(i) + Vector3.UnitY * pathHeightOffset);
                }
            }
            else
            {
                Log.Error($"Unable to calculate path on navmesh between{Text(from)}and {Text(to)}!");
            }
            yield return wait;
        }
    }

    /// <summary>A 3-vector as the engine writes it: "(x.xx, y.yy, z.zz)".</summary>
    public static string Text(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}
