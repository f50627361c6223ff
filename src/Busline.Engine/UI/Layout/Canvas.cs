namespace Busline.Engine.UI;

/// <summary>How a canvas maps the 1280×720 reference frame onto the window.</summary>
public enum CanvasFit
{
    /// <summary>The reference frame is scaled uniformly to fit and centred; bars are left at the sides.</summary>
    Letterbox,
    /// <summary>The canvas grows past the reference frame to cover the whole window (same scale), for backdrops and HUDs pinned to the window's corners.</summary>
    Expand,
}

/// <summary>
/// A screen-space root of widgets. Canvases stack by <see cref="sortingOrder"/> (higher on top), then by
/// the order they were created. A canvas nested in another canvas's widgets is drawn with its parent.
/// </summary>
public sealed class Canvas : Component
{
    private static int _sequence;
    private int _sortingOrder;
    private CanvasFit _fit;

    internal int Sequence { get; private set; }

    public int sortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; UiLayout.MarkDirty(); }
    }

    public CanvasFit fit
    {
        get => _fit;
        set { _fit = value; UiLayout.MarkDirty(); }
    }

    /// <summary>When false, nothing on this canvas takes pointer or navigation input (it is still drawn).</summary>
    public bool interactable { get; set; } = true;

    /// <summary>
    /// When false, the arrow keys, Enter and the gamepad never reach this canvas's widgets (a driving HUD,
    /// whose keys steer the bus); the pointer still does.
    /// </summary>
    public bool navigation { get; set; } = true;

    /// <summary>Multiplies the opacity of everything on the canvas (fades).</summary>
    public float alpha { get; set; } = 1f;

    protected internal override void OnCreate()
    {
        Sequence = ++_sequence;
        UiSystem.Install();
    }

    protected internal override void OnEnable() => UiLayout.Register(this);
    protected internal override void OnDisable() => UiLayout.Unregister(this);
}
