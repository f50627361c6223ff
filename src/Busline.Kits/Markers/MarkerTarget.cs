using Busline.Engine;

namespace Busline.Kits.Markers;

/// <summary>
/// Marks its object as a place the on-screen markers can point to. While no target is set explicitly,
/// the markers point to the active one with the lowest <see cref="order"/> (nearest first on a tie).
/// </summary>
public sealed class MarkerTarget : Component
{
    private static readonly List<MarkerTarget> _live = new();

    public int order { get; set; }
    public string label { get; set; } = "";
    public Color color { get; set; } = new(1f, 0.8f, 0.1f);

    /// <summary>The pin's head and the edge arrow's dots: round or square (so two targets differ by more than colour).</summary>
    public MarkerShape shape { get; set; } = MarkerShape.Round;

    /// <summary>Height above the object's origin where the pin sits, in metres.</summary>
    public float pinHeight { get; set; } = 4f;

    internal static IReadOnlyList<MarkerTarget> Live => _live;

    protected override void OnCreate() => _live.Add(this);

    protected override void OnDestroy() => _live.Remove(this);
}
