namespace Busline.Kits.Minimap;

/// <summary>How an item shows on the minimap.</summary>
public enum MinimapIcon { Dot, PickUp, Finish, Coin, Video, Player }
