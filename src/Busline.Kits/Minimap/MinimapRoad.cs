using System.Numerics;

namespace Busline.Kits.Minimap;

/// <summary>A stretch of road for the minimap, on the ground plane (x, z) in metres.</summary>
public readonly record struct MinimapRoad(Vector2 a, Vector2 b, float width);
