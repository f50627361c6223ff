namespace Busline.Game.World;

/// <summary>The two mission modes; the numbers match the selection record's mode ids.</summary>
public enum LevelMode { City = 0, Offroad = 1 }
