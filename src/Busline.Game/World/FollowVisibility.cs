using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Game.World;

/// <summary>Shows this object's renderer exactly while another renderer is shown (a person's legs follow the body).</summary>
public sealed class FollowVisibility : Component
{
    private MeshRenderer? _own;

    public MeshRenderer? source { get; set; }

    protected override void OnCreate() => _own = GetComponent<MeshRenderer>();

    protected override void OnLateUpdate()
    {
        if (_own == null || source == null) return;
        bool show = source.isActiveAndEnabled;
        if (_own.enabled != show) _own.enabled = show;
    }
}
