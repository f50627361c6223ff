namespace Busline.Engine;

/// <summary>
/// An ordered list of actions bound in a scene (a button's click, a reward); invoking runs them in order.
/// The list is copied before invoking, so an action may add or remove entries safely.
/// </summary>
public sealed class ActionList
{
    private readonly List<Action> _actions = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int Count => _actions.Count;

    public void AddListener(Action action)
    {
        _actions.Add(action);
        _dirty = true;
    }

    public void RemoveListener(Action action)
    {
        if (_actions.Remove(action)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _actions.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = _actions.ToArray();
            _dirty = false;
        }
        foreach (var action in _snapshot) action();
    }
}

/// <summary>An ordered list of actions that take one argument (a slider's value, a toggle's state).</summary>
public sealed class ActionList<T>
{
    private readonly List<Action<T>> _actions = new();

    public int Count => _actions.Count;
    public void AddListener(Action<T> action) => _actions.Add(action);
    public void RemoveListener(Action<T> action) => _actions.Remove(action);
    public void RemoveAllListeners() => _actions.Clear();

    public void Invoke(T value)
    {
        if (_actions.Count == 0) return;
        foreach (var action in _actions.ToArray()) action(value);
    }
}
