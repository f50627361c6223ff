namespace Busline.Engine.UI;

/// <summary>A push button: clicking it (pointer, Enter or the A button while focused) runs <see cref="onClick"/>.</summary>
public sealed class Button : Selectable
{
    public ActionList onClick { get; } = new();

    /// <summary>
    /// Escape or the B button clicks the topmost visible back button (a popup's close button) before the
    /// screen-wide <see cref="UiSystem.BackPressed"/> is raised.
    /// </summary>
    public bool isBackButton { get; set; }

    /// <summary>The text of the button's first child label, if it has one.</summary>
    public string? label
    {
        get => GetComponentInChildren<Text>(true)?.text;
        set
        {
            var t = GetComponentInChildren<Text>(true);
            if (t != null) t.text = value ?? "";
        }
    }

    internal override void Click()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}
