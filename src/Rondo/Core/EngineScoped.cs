using Rondo.Engine;

namespace Rondo.Core;

/// <summary>
/// Process-wide state that belongs to one run of the engine: it is made on first use and made afresh when a
/// different engine is running, so a new run (a test, a restart) never sees the tables of the last one.
/// </summary>
internal sealed class EngineScoped<T> where T : class
{
    private readonly Func<T> _make;
    private EngineHost? _host;
    private T? _value;

    public EngineScoped(Func<T> make) => _make = make;

    public T Value
    {
        get
        {
            var host = EngineHost.Current;
            if (_value == null || !ReferenceEquals(host, _host))
            {
                _value = _make();
                _host = host;
            }

            return _value;
        }
    }
}
