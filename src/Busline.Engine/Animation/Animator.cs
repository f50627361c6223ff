namespace Busline.Engine.Animation;

/// <summary>
/// A small state machine of code-defined clips. Bool parameters and triggers decide the transitions;
/// a trigger stays set until a transition consumes it (or <see cref="ResetTrigger"/>). Transitions are
/// checked every frame before the clip advances; those from <see cref="AnyState"/> are checked first and
/// never lead back into the state already playing. The first state added is the default.
/// </summary>
public sealed class Animator : Component
{
    public const string AnyState = "*";

    private readonly Dictionary<string, bool> _bools = new();
    private readonly HashSet<string> _triggers = new();
    private readonly List<State> _states = new();
    private readonly List<Transition> _transitions = new();
    private State? _current;
    private float _stateTime;

    /// <summary>Playback speed; 0 freezes the pose.</summary>
    public float speed { get; set; } = 1f;

    public string currentStateName => _current?.Name ?? "";
    public float currentStateTime => _stateTime;
    public int stateCount => _states.Count;

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public Animator AddState(string name, AnimationClip clip)
    {
        if (name == AnyState) throw new ArgumentException("That name is reserved for transitions from any state.", nameof(name));
        foreach (var s in _states)
        {
            if (s.Name == name) throw new ArgumentException($"State '{name}' already exists.", nameof(name));
        }
        var state = new State(name, clip, new Transform?[clip.TrackCount]);
        _states.Add(state);
        if (_current == null) Enter(state, apply: false);
        return this;
    }

    public Animator AddTransition(string from, string to, AnimatorCondition condition)
    {
        var target = Find(to) ?? throw new ArgumentException($"No state '{to}'.", nameof(to));
        if (from != AnyState && Find(from) == null) throw new ArgumentException($"No state '{from}'.", nameof(from));
        _transitions.Add(new Transition(from, target, condition));
        return this;
    }

    /// <summary>Jumps straight to a state, from its start.</summary>
    public void Play(string stateName)
    {
        var s = Find(stateName) ?? throw new ArgumentException($"No state '{stateName}'.", nameof(stateName));
        Enter(s, apply: true);
    }

    protected internal override void OnUpdate() => Tick(Time.deltaTime);

    /// <summary>One step of the machine; the update hook calls it with the frame's scaled time.</summary>
    internal void Tick(float dt)
    {
        if (_current == null) return;
        // Any-state transitions first, then those of the current state; at most one per frame.
        if (!TryTransition(true)) TryTransition(false);
        _stateTime += dt * speed;
        Sample();
    }

    private bool TryTransition(bool fromAny)
    {
        for (int i = 0; i < _transitions.Count; i++)
        {
            var tr = _transitions[i];
            if (fromAny != (tr.From == AnyState)) continue;
            if (!fromAny && tr.From != _current!.Name) continue;
            if (fromAny && tr.To == _current) continue;
            if (!Holds(tr.Condition)) continue;
            if (tr.Condition.isTrigger) _triggers.Remove(tr.Condition.parameter);
            Enter(tr.To, apply: false);
            return true;
        }
        return false;
    }

    private bool Holds(AnimatorCondition c)
    {
        if (c.IsFinished) return !_current!.Clip.loop && _stateTime >= _current.Clip.length;
        if (c.isTrigger) return _triggers.Contains(c.parameter);
        return GetBool(c.parameter) == c.value;
    }

    private void Enter(State s, bool apply)
    {
        _current = s;
        _stateTime = 0f;
        if (apply) Sample();
    }

    private void Sample()
    {
        var s = _current!;
        for (int i = 0; i < s.Targets.Length; i++)
        {
            var t = s.Targets[i];
            if (t == null || t.gameObject.IsAlive == false)
            {
                var path = s.Clip.TrackPath(i);
                s.Targets[i] = path.Length == 0 ? transform : transform.Find(path);
            }
        }
        s.Clip.Apply(_stateTime, s.Targets);
    }

    private State? Find(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    private sealed record State(string Name, AnimationClip Clip, Transform?[] Targets);
    private sealed record Transition(string From, State To, AnimatorCondition Condition);
}
