namespace Busline.Engine.Animation;

/// <summary>What lets a transition fire: a bool parameter having a value, or a trigger being set (and consumed).</summary>
public readonly record struct AnimatorCondition(string parameter, bool isTrigger, bool value)
{
    public static AnimatorCondition Bool(string name, bool value) => new(name, false, value);
    public static AnimatorCondition Trigger(string name) => new(name, true, true);

    /// <summary>Fires when the current state's clip has played once (a one-shot moving on to its rest pose).</summary>
    public static AnimatorCondition Finished() => new("", false, true);

    internal bool IsFinished => parameter.Length == 0 && !isTrigger;
}
