using System.Globalization;
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Engine.Store;
using Busline.Engine.UI;

namespace Busline.Game.State;

/// <summary>
/// The coin label: shows the coin balance on the text widget of its own object and refreshes it once a
/// second of game time (so it stands still while the game is paused).
/// </summary>
public sealed class UpdateCoins : Component
{
    public Text? currencyText;

    private int _shown = int.MinValue;

    protected override void OnCreate()
    {
        currencyText = GetComponent<Text>();
        if (currencyText == null) Log.Warning($"coin label '{name}' has no text widget");
    }

    protected override void OnStart() => InvokeRepeating(UpdateCurrency, 0f, 1f);

    public void UpdateCurrency()
    {
        if (currencyText == null) return;
        int coins = Prefs.GetInt(StoreKeys.TotalCoins);
        if (coins == _shown && currencyText.text.Length > 0) return; // nothing new to format
        _shown = coins;
        currencyText.text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
