namespace Rondo.Core;

/// <summary>
/// An observable value with the value it held before its last change. Writing a value equal to the current one
/// (the type's default equality: numbers by value, NaN equal to NaN, +0 equal to −0, objects by identity) does
/// nothing; a real change stores it and calls every listener, in registration order, with the new value.
/// A holder that changes a list or map it keeps here in place calls <see cref="ForceEvent"/> afterwards.
/// </summary>
public class EventVariable<T> : IEventVariable<T>
{
    private Action<T>[] _onValueChanged = Array.Empty<Action<T>>();
    private T _value;

    // Counts real changes; a notification that sees it move knows a listener wrote a newer value, which the
    // nested notification has already given to every listener, and stops handing out its older one.
    private int _version;

    public EventVariable(T defaultValue = default!, Action<T>? onValueChanged = null)
    {
        _value = defaultValue;
        PreviousValue = defaultValue;
        if (onValueChanged != null)
        {
            _onValueChanged = new[] { onValueChanged };
        }
    }

    public virtual T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(value, _value))
            {
                return;
            }

            PreviousValue = _value;
            _value = value;
            _version++;
            Notify(value);
        }
    }

    /// <summary>The value before the last change; the initial value until the first change.</summary>
    public T PreviousValue { get; private set; }

    public static implicit operator T(EventVariable<T> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        return variable.Value;
    }

    /// <summary>Appends <paramref name="action"/> and, when <paramref name="execute"/>, calls it alone with the current value.</summary>
    public virtual void AddListener(Action<T>? action, bool execute = true)
    {
        if (action == null)
        {
            return;
        }

        var list = new Action<T>[_onValueChanged.Length + 1];
        _onValueChanged.CopyTo(list, 0);
        list[^1] = action;
        _onValueChanged = list;
        if (execute)
        {
            action(_value);
        }
    }

    /// <summary>As <see cref="AddListener(Action{T}, bool)"/>; then puts into <paramref name="subs"/> a handle whose disposal removes the listener.</summary>
    public virtual void AddListener(ICollection<IDisposable>? subs, Action<T>? action, bool execute = true)
    {
        if (action == null)
        {
            return;
        }

        AddListener(action, execute);
        if (subs == null)
        {
            return;
        }

        var handle = new ObservableDisposable();
        handle.OnDispose += () => RemoveListener(action);
        subs.Add(handle);
    }

    /// <summary>Removes the last registration of <paramref name="action"/> (same method on the same target); nothing when it is not registered.</summary>
    public virtual void RemoveListener(Action<T>? action)
    {
        if (action == null)
        {
            return;
        }

        var current = _onValueChanged;
        for (int i = current.Length - 1; i >= 0; i--)
        {
            if (!current[i].Equals(action))
            {
                continue;
            }

            var list = new Action<T>[current.Length - 1];
            Array.Copy(current, 0, list, 0, i);
            Array.Copy(current, i + 1, list, i, current.Length - i - 1);
            _onValueChanged = list;
            return;
        }
    }

    /// <summary>Calls every listener with the current value, changed or not; <see cref="PreviousValue"/> stays.</summary>
    public void ForceEvent() => Notify(_value);

    /// <summary>Drops every listener; the value stays and the variable keeps working.</summary>
    public virtual void Dispose()
    {
        _onValueChanged = Array.Empty<Action<T>>();
        GC.SuppressFinalize(this);
    }

    public override string ToString() => _value?.ToString() ?? string.Empty;

    private void Notify(T value)
    {
        // The list is replaced, never changed, on registration and removal: this walk keeps the list it began with.
        var listeners = _onValueChanged;
        int version = _version;
        foreach (var listener in listeners)
        {
            listener(value);
            if (_version != version)
            {
                return;
            }
        }
    }
}
