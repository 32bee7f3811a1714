namespace Rondo.Engine;

/// <summary>
/// The sound output. The engine's <see cref="AudioSystem"/> decides what plays, at which gain and pitch, and when
/// it ends; the device only makes it audible. Handles are positive integers; 0 means "nothing" (the device could
/// not load or start it), which the engine tolerates, so a null device stands in for headless runs and machines
/// without sound. Gains arrive already mixed (volume × group × master) and clamped to 0..1.
/// </summary>
public interface IAudioDevice
{
    bool IsReady { get; }

    string Name { get; }

    /// <summary>Raised when the output device changes or the audio output is reset; the argument is true when the device itself changed.</summary>
    event Action<bool>? ConfigurationChanged
    {
        add
        {
        }

        remove
        {
        }
    }

    /// <summary>Makes a clip playable; a handle for it, or 0.</summary>
    int LoadClip(AudioClip clip) => 0;

    void UnloadClip(int clip)
    {
    }

    /// <summary>Starts one voice of a loaded clip from its beginning; several voices of one clip may play at once.</summary>
    int PlayVoice(int clip, float gain, float pitch, bool loop) => 0;

    void SetVoice(int voice, float gain, float pitch)
    {
    }

    void StopVoice(int voice)
    {
    }

    /// <summary>Opens and starts a stream that plays a clip's samples, from the start, looping when asked.</summary>
    int OpenStream(AudioClip clip, bool loop, float gain) => 0;

    void SetStream(int stream, float gain, bool paused)
    {
    }

    void CloseStream(int stream)
    {
    }

    /// <summary>Once per frame on the main thread: refill streams, restart looping voices.</summary>
    void Update()
    {
    }
}

/// <summary>Plays nothing. Tests and backends without their own detection can raise the configuration-changed notice.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsReady => false;

    public string Name => "null";

    public event Action<bool>? ConfigurationChanged;

    public void RaiseConfigurationChanged(bool deviceChanged) => ConfigurationChanged?.Invoke(deviceChanged);
}
