using Busline.Engine;
using Busline.Engine.Store;

namespace Busline.Game.Menu;

/// <summary>
/// When the garage closes, the turntable goes back to the bus the player drives (the one last chosen),
/// so the main menu never shows a bus that was only being looked at.
/// </summary>
public sealed class StoredBusOnClose : Component
{
    public BusSelection? garage;

    protected override void OnDisable()
    {
        if (garage == null) return;
        int current = Prefs.GetInt(BusSelection.CurrentBusKey);
        for (int i = 0; i < garage.players.Length; i++) garage.players[i].model?.SetActive(i == current);
    }
}
