using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Game.Menu;

/// <summary>Gives a screen's main button the keyboard and gamepad focus whenever the screen opens.</summary>
public sealed class DefaultFocus : Component
{
    public Selectable? target;

    protected override void OnEnable()
    {
        if (target != null && target.gameObject.activeInHierarchy) UiSystem.Focus(target, false);
    }
}
