using Busline.Engine;

namespace Busline.Game.Menu;

/// <summary>Runs a bound list of actions each time its object is shown (a screen's opening hooks).</summary>
public sealed class OnEnableActions : Component
{
    public readonly ActionList actions = new();

    protected override void OnEnable() => actions.Invoke();
}
