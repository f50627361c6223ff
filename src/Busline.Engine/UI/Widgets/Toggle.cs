namespace Busline.Engine.UI;

/// <summary>An on/off switch; clicking flips <see cref="isOn"/> and raises <see cref="onValueChanged"/>.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public ActionList<bool> onValueChanged { get; } = new();

    /// <summary>Shown while on (a check mark); hidden while off.</summary>
    public Graphic? graphic { get; set; }

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Refresh();
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Refresh();
    }

    internal override void Click()
    {
        if (!IsInteractable()) return;
        isOn = !_isOn;
    }

    protected internal override void OnCreate() => Refresh();

    private void Refresh()
    {
        if (graphic != null && Component.IsLive(graphic)) graphic.gameObject.SetActive(_isOn);
    }
}
