using Busline.Engine;

namespace Busline.Game.Menu;

/// <summary>The daily reward pictures by name: a tint for the coin art of each size of prize.</summary>
public static class RewardPictures
{
    public static Color ColorOf(string sprite) => sprite switch
    {
        "coins-small" => Color.Hex("#FFD45C"),
        "coins-stack" => Color.Hex("#FFC53A"),
        "coins-bag" => Color.Hex("#FFB21E"),
        "coins-chest" => Color.Hex("#FF9A1E"),
        _ => Color.Hex("#FFD45C"),
    };
}
