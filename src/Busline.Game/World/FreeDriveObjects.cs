using Busline.Engine;

namespace Busline.Game.World;

/// <summary>The free-driving area's own objects: start points and the coin and video volumes along the roads.</summary>
public sealed class FreeDriveObjects
{
    public required GameObject root { get; init; }
    public required Transform[] startPoints { get; init; }
    /// <summary>Box triggers in the kerb lane, each with a spinning coin; the level scene makes them pay.</summary>
    public required GameObject[] coinVolumes { get; init; }
    /// <summary>Box triggers with a floating video sign; the level scene makes them offer a video.</summary>
    public required GameObject[] videoVolumes { get; init; }
}
