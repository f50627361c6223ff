using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Game.Level;

/// <summary>Scrolls the main texture of its object's material sideways at a constant speed (water, sign bands).</summary>
public sealed class ScrollMainOffset : Component
{
    /// <summary>Texture widths per second of scaled time.</summary>
    public float scrollSpeed = 0.5f;

    private MeshRenderer? rend;

    protected override void OnStart() => rend = GetComponent<MeshRenderer>();

    protected override void OnUpdate()
    {
        if (rend == null) return;
        rend.material?.SetTextureOffset("_MainTex", new Vector2(Time.time * scrollSpeed, 0f));
    }
}
