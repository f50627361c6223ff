namespace Busline.Engine.Scenes;

/// <summary>
/// An asynchronous scene load. Its progress climbs over several frames to 0.9; when activation is
/// allowed the switch happens at the end of that frame and the operation is done.
/// </summary>
public sealed class AsyncOperation : IYieldInstruction
{
    internal AsyncOperation(int buildIndex) => BuildIndex = buildIndex;

    internal int BuildIndex { get; }
    internal bool Cancelled;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public bool KeepWaiting => !isDone;

    /// <summary>Raised once the new scene is active.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
