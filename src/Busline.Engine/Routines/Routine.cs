using System.Collections;

namespace Busline.Engine;

/// <summary>A running routine: an iterator owned by a component, resumed by the scheduler.</summary>
public sealed class Routine : IYieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal double Deadline;
    internal IYieldInstruction? Condition;
    internal int LastFrame = -1;

    internal Routine(Component owner) => Owner = owner;

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;
    public bool KeepWaiting => IsRunning;

    public void Stop() => IsRunning = false;
}

internal enum WaitKind { NextFrame, Scaled, Realtime, Condition }
