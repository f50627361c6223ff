using Busline.Engine;

namespace Busline.Kits.Minimap;

/// <summary>Puts its object on the minimap as an icon while the object is active and the item is not hidden.</summary>
public sealed class MinimapItem : Component
{
    private static readonly List<MinimapItem> _live = new();

    public MinimapIcon icon { get; set; } = MinimapIcon.Dot;
    public Color color { get; set; } = Color.White;

    /// <summary>Icon size in reference pixels (720 high).</summary>
    public float size { get; set; } = 12f;

    public bool hidden { get; private set; }

    /// <summary>When off the map, show the icon on the map's edge in its direction (stops, the finish).</summary>
    public bool keepOnEdge { get; set; }

    /// <summary>Removes the icon from the minimap until <see cref="Show"/>.</summary>
    public void Hide() => hidden = true;

    public void Show() => hidden = false;

    /// <summary>True when the icon is drawn: the object is active, the component enabled and not hidden.</summary>
    public bool visibleOnMap => !hidden && isActiveAndEnabled;

    internal static IReadOnlyList<MinimapItem> Live => _live;

    protected override void OnCreate() => _live.Add(this);

    protected override void OnDestroy() => _live.Remove(this);

    internal static void ForgetDestroyed() => _live.RemoveAll(static i => !i.IsAlive);
}
