namespace Rondo.Core;

/// <summary>The read and subscribe side of an observable value.</summary>
public interface IEventVariable<T> : IDisposable
{
    T Value { get; }

    T PreviousValue { get; }

    void AddListener(Action<T>? action, bool execute = true);

    void AddListener(ICollection<IDisposable>? subs, Action<T>? action, bool execute = true);

    void RemoveListener(Action<T>? action);
}
