using Rondo.Engine;

namespace Rondo.Persistence;

/// <summary>Typed access to one kind of value in the engine's key-value preferences.</summary>
public interface IPlayerPrefsWriter<T>
{
    void Write(string key, T value);

    T Read(string key, T defaultValue);

    void Clear(string key);
}

/// <summary>
/// One preference with its value cached: reading never touches the preferences; a write is cached at once and
/// reaches the preferences directly on the main thread, or later on the main thread when made from elsewhere.
/// </summary>
public abstract class PlayerPrefWrapperBase<T>
{
    private readonly string _key;
    private readonly IPlayerPrefsWriter<T> _writer;
    private T _value;

    protected PlayerPrefWrapperBase(string key, IPlayerPrefsWriter<T> writer, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(writer);
        _key = key;
        _writer = writer;
        _value = writer.Read(key, defaultValue);
    }

    public string Key => _key;

    public T Value
    {
        get => _value;
        set
        {
            _value = value;
            var main = EngineHost.RequireCurrent().MainThread;
            if (main.IsMainThread)
            {
                _writer.Write(_key, value);
            }
            else
            {
                main.Post(() => _writer.Write(_key, value));
            }
        }
    }

    /// <summary>Resets the cache to the type's default and deletes the key.</summary>
    public void Clear()
    {
        _value = default!;
        _writer.Clear(_key);
    }
}

/// <summary>Texts in the engine's preferences.</summary>
public sealed class StringWriter : IPlayerPrefsWriter<string?>
{
    public void Write(string key, string? value) => Runtime.Prefs.SetString(key, value ?? string.Empty);

    public string? Read(string key, string? defaultValue) =>
        Runtime.Prefs.HasKey(key) ? Runtime.Prefs.GetString(key) : defaultValue;

    public void Clear(string key) => Runtime.Prefs.DeleteKey(key);
}

/// <summary>A text preference without a default value.</summary>
public sealed class StringPlayerPrefWrapper : PlayerPrefWrapperBase<string?>
{
    public StringPlayerPrefWrapper(string key)
        : base(key, new StringWriter(), null)
    {
    }
}
