namespace Rondo.Core;

/// <summary>A disposable handle that raises <see cref="OnDispose"/> once, at its first <see cref="Dispose"/>.</summary>
public sealed class ObservableDisposable : IDisposable
{
    public event Action? OnDispose;

    public void Dispose()
    {
        var handlers = OnDispose;
        OnDispose = null;
        handlers?.Invoke();
    }
}
