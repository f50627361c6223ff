namespace Busline.Engine.UI;

/// <summary>
/// Fades and switches input off for a whole subtree at once (screen transitions, a panel that is
/// shown but not yet usable). Nested groups multiply their alpha; any group that is not interactable or
/// does not block the pointer makes its whole subtree so.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
    }

    /// <summary>When false, no widget in the subtree takes clicks or focus (they still catch the pointer).</summary>
    public bool interactable { get; set; } = true;

    /// <summary>When false, the subtree lets the pointer through to what lies beneath.</summary>
    public bool blocksRaycasts { get; set; } = true;
}
