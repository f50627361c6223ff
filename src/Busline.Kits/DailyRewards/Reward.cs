using Busline.Engine.Rendering;

namespace Busline.Kits.DailyRewards;

/// <summary>What one day of the cycle pays, as the tiles and the pop-up show it.</summary>
public sealed class Reward
{
    public Reward(string unit, int reward, Texture2D? sprite = null)
    {
        this.unit = unit;
        this.reward = reward;
        this.sprite = sprite;
    }

    /// <summary>Unit text, e.g. "Coins".</summary>
    public string unit { get; }

    /// <summary>Amount; 0 means the reward is the unit itself (shown without a number).</summary>
    public int reward { get; }

    /// <summary>Picture of the reward, shown on its tile and in the pop-up.</summary>
    public Texture2D? sprite { get; set; }

    public override string ToString() => reward >= 1 ? $"{reward} {unit}" : unit;
}
