using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Level.Guide;

/// <summary>Marks an object the guide line can lead to.</summary>
public sealed class Collectable : Component
{
    public Vector3 spinAmount = new(0f, 20f, 0f);
    public CollectableSpawner? spawner;
}
