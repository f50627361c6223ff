using Busline.Engine;

namespace Busline.Tests.Engine;

/// <summary>Writes every hook it receives as "name:Hook" into a shared journal.</summary>
internal sealed class HookRecorder : Component
{
    public List<string> Journal = null!;
    public Action<HookRecorder>? OnUpdateDo;

    private void Note(string hook) => Journal.Add($"{name}:{hook}");

    protected internal override void OnCreate() => Note("Create");
    protected internal override void OnEnable() => Note("Enable");
    protected internal override void OnStart() => Note("Start");
    protected internal override void OnUpdate()
    {
        Note("Update");
        OnUpdateDo?.Invoke(this);
    }
    protected internal override void OnLateUpdate() => Note("Late");
    protected internal override void OnDisable() => Note("Disable");
    protected internal override void OnDestroy() => Note("Destroy");

    public static HookRecorder On(GameObject go, List<string> journal)
    {
        // The journal must be in place before the first hook, which may come inside AddComponent.
        var r = new HookRecorder { Journal = journal };
        return go.AddComponent(r);
    }
}
