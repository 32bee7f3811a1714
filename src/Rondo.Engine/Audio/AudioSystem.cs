namespace Rondo.Engine;

/// <summary>
/// One playing sound: a clip from its start, at a volume and pitch, routed to a mixer group (or to none, which
/// bypasses the mixer). Its play position moves with real (unscaled) time × pitch, so it ends on time with or
/// without a device; a voice that does not loop ends after the clip's length.
/// </summary>
public sealed class AudioVoice
{
    internal int DeviceVoice;
    internal float PushedGain = -1f;
    internal float PushedPitch = -1f;
    internal bool Fresh = true;
    private float _volume = 1f;
    private float _pitch = 1f;

    internal AudioVoice(AudioSystem system, AudioClip clip, AudioMixerGroup? output, bool loop, AudioSource? source, long order)
    {
        System = system;
        Clip = clip;
        Output = output;
        Loop = loop;
        Source = source;
        Order = order;
    }

    public AudioClip Clip { get; }

    public AudioMixerGroup? Output { get; set; }

    public bool Loop { get; }

    /// <summary>The component it plays for, if any (its volume, pitch and mute apply on top).</summary>
    public AudioSource? Source { get; }

    public float Volume
    {
        get => _volume;
        set => _volume = AudioSource.ClampVolume(value);
    }

    public float Pitch
    {
        get => _pitch;
        set => _pitch = AudioSource.ClampPitch(value);
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }

    public bool IsPlaying { get; internal set; } = true;

    internal AudioSystem System { get; }

    internal long Order { get; }

    /// <summary>The gain the device gets: volume × the source's volume (0 when muted) × the mixer gain of the output.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = _volume * System.Mixer.GainOf(Output);
            if (Source != null)
            {
                gain *= Source.Mute ? 0f : Source.Volume;
            }

            return Math.Clamp(gain, 0f, 1f);
        }
    }

    internal float EffectivePitch => AudioSource.ClampPitch(_pitch * (Source?.Pitch ?? 1f));

    public void Stop() => System.StopVoice(this);
}

/// <summary>
/// The running engine's sound: the mixer, the voices that play, the music stream and the device behind them.
/// After LateUpdate each frame it moves every voice on by real time, ends the finished ones, sends changed gains
/// and pitches to the device and lets the device refill its streams. At most <see cref="MaxVoices"/> play at once;
/// a new voice beyond that takes the place of the oldest one that does not loop.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    public const int DefaultMaxVoices = 32;

    private static EngineHost? _cachedHost;
    private static AudioSystem? _cachedSystem;

    private readonly EngineHost _host;
    private readonly List<AudioVoice> _voices = new();
    private readonly Dictionary<AudioClip, int> _loaded = new();
    private long _nextOrder;
    private bool _warnedFull;

    public AudioSystem(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        Device = host.Audio;
        Mixer = new AudioMixer();
        Music = new MusicStream(this);
        Device.ConfigurationChanged += OnDeviceChanged;
    }

    /// <summary>The audio system of the running engine, added to it on first use.</summary>
    public static AudioSystem Current
    {
        get
        {
            var host = EngineHost.RequireCurrent();
            if (ReferenceEquals(host, _cachedHost) && _cachedSystem != null)
            {
                return _cachedSystem;
            }

            var system = host.GetSystem<AudioSystem>();
            if (system == null)
            {
                system = new AudioSystem(host);
                host.AddSystem(system);
            }

            _cachedHost = host;
            _cachedSystem = system;
            return system;
        }
    }

    public IAudioDevice Device { get; }

    public AudioMixer Mixer { get; }

    public MusicStream Music { get; }

    public int MaxVoices { get; set; } = DefaultMaxVoices;

    public int VoiceCount => _voices.Count;

    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Raised when the output device changes or the audio output is reset (true when the device changed).</summary>
    public event Action<bool>? ConfigurationChanged;

    /// <summary>Plays a clip on its own (no source component), routed to <paramref name="output"/>.</summary>
    public AudioVoice? Play(AudioClip clip, AudioMixerGroup? output, float volume = 1f, float pitch = 1f, bool loop = false) =>
        Start(clip, output, loop, null, volume, pitch);

    public void StopAll()
    {
        foreach (var v in _voices.ToArray())
        {
            StopVoice(v);
        }
    }

    /// <summary>Tells the game that the output changed; backends without their own notice and tests call it.</summary>
    public void NotifyConfigurationChanged(bool deviceChanged) => OnDeviceChanged(deviceChanged);

    void IFrameSystem.AfterLateUpdate() => Update(_host.Time.UnscaledDeltaTime);

    void IFrameSystem.Shutdown()
    {
        StopAll();
        Music.Stop();
        foreach (var handle in _loaded.Values)
        {
            if (handle > 0)
            {
                Guard(() => Device.UnloadClip(handle));
            }
        }

        _loaded.Clear();
        Device.ConfigurationChanged -= OnDeviceChanged;
    }

    /// <summary>Moves voices and music on by <paramref name="deltaTime"/> real seconds and updates the device.</summary>
    internal void Update(float deltaTime)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Fresh)
            {
                v.Fresh = false;
            }
            else
            {
                v.Time += deltaTime * v.EffectivePitch;
            }

            if (v.Time >= v.Clip.Length)
            {
                if (v.Loop && v.Clip.Length > 0)
                {
                    v.Time %= v.Clip.Length;
                }
                else
                {
                    StopVoice(v);
                    i--;
                    continue;
                }
            }

            Push(v);
        }

        Music.Update(deltaTime);
        try
        {
            Device.Update();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal AudioVoice? Start(AudioClip clip, AudioMixerGroup? output, bool loop, AudioSource? source, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_voices.Count >= Math.Max(1, MaxVoices))
        {
            var oldest = _voices.Where(x => !x.Loop).OrderBy(x => x.Order).FirstOrDefault();
            if (oldest == null)
            {
                if (!_warnedFull)
                {
                    _warnedFull = true;
                    Log.Warning($"Every one of the {MaxVoices} voices plays a loop; '{clip.Name}' is not played.");
                }

                return null;
            }

            StopVoice(oldest);
        }

        var voice = new AudioVoice(this, clip, output, loop, source, _nextOrder++) { Volume = volume, Pitch = pitch };
        _voices.Add(voice);
        int handle = ClipHandle(clip);
        if (handle > 0)
        {
            float gain = voice.EffectiveGain;
            float p = voice.EffectivePitch;
            voice.DeviceVoice = GuardValue(() => Device.PlayVoice(handle, gain, p, loop));
            voice.PushedGain = gain;
            voice.PushedPitch = p;
        }

        return voice;
    }

    internal void StopVoice(AudioVoice voice)
    {
        if (!voice.IsPlaying)
        {
            return;
        }

        voice.IsPlaying = false;
        _voices.Remove(voice);
        if (voice.DeviceVoice > 0)
        {
            int handle = voice.DeviceVoice;
            voice.DeviceVoice = 0;
            Guard(() => Device.StopVoice(handle));
        }

        voice.Source?.ForgetVoice(voice);
    }

    internal int ClipHandle(AudioClip clip)
    {
        if (!_loaded.TryGetValue(clip, out int handle))
        {
            handle = Device.IsReady ? GuardValue(() => Device.LoadClip(clip)) : 0;
            if (Device.IsReady)
            {
                _loaded[clip] = handle;
            }
        }

        return handle;
    }

    private void Push(AudioVoice v)
    {
        if (v.DeviceVoice <= 0)
        {
            return;
        }

        float gain = v.EffectiveGain;
        float pitch = v.EffectivePitch;
        if (gain != v.PushedGain || pitch != v.PushedPitch)
        {
            v.PushedGain = gain;
            v.PushedPitch = pitch;
            try
            {
                Device.SetVoice(v.DeviceVoice, gain, pitch);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void OnDeviceChanged(bool deviceChanged)
    {
        // Send every gain again: a reset device may have lost them.
        foreach (var v in _voices)
        {
            v.PushedGain = -1f;
        }

        Music.ForcePush();
        var handler = ConfigurationChanged;
        if (handler == null)
        {
            return;
        }

        foreach (var d in handler.GetInvocationList())
        {
            try
            {
                ((Action<bool>)d)(deviceChanged);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    internal static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static int GuardValue(Func<int> action)
    {
        try
        {
            return action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return 0;
        }
    }
}
