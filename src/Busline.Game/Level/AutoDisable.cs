using Busline.Engine;

namespace Busline.Game.Level;

/// <summary>
/// Switches its own object off <see cref="delay"/> seconds of scaled time after the object is switched
/// on. Switching the object off early cancels the pending call, so the next switch-on starts afresh.
/// </summary>
public sealed class AutoDisable : Component
{
    public float delay = 2f;

    private Action? _disableIt;

    protected override void OnEnable()
    {
        _disableIt ??= DisableIt;
        Invoke(_disableIt, delay);
    }

    protected override void OnDisable()
    {
        if (_disableIt != null) CancelInvoke(_disableIt);
    }

    private void DisableIt() => gameObject.SetActive(false);
}
