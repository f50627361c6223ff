using Busline.Engine;

namespace Busline.Game.Menu;

/// <summary>One bus of the garage: its model on the turntable, its price in coins and its stat values.</summary>
public sealed class Players
{
    public GameObject? model;
    public int price;
    public float[] details = Array.Empty<float>();
    /// <summary>Name shown above the stat bars.</summary>
    public string title = "";
}
