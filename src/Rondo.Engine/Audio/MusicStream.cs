/*
 * Keeps a playback clock for one clip and mirrors its state to a device stream. Play opens the
 * stream, Update advances Time and pushes gain or pause changes, and Stop closes the stream and
 * forgets the clip. The clock does not depend on the device: without a stream, Time, looping and
 * the end of a clip still work.
 */
namespace Rondo.Engine;

/// <summary>
/// The background music: one clip streamed to the device, looping by default, routed to the mixer's Music group
/// unless told otherwise. Playing another clip replaces the current one. Its position moves with real time.
/// </summary>
public sealed class MusicStream
{
    private readonly AudioSystem _system;
    private int _stream;
    private float _volume = 1f;
    /// <summary>
    /// Gain last sent to the device. -1 lies outside EffectiveGain's 0..1 range, so it makes the
    /// next Update push.
    /// </summary>
    private float _pushedGain = -1f;
    private bool _pushedPaused;
    /// <summary>
    /// Set by Play so that the first Update skips its delta and the clip starts at exactly 0.
    /// </summary>
    private bool _fresh;

    internal MusicStream(AudioSystem system)
    {
        _system = system;
        Output = system.Mixer.Music;
    }

    public AudioClip? Clip { get; private set; }

    public bool Loop { get; private set; }

    public bool IsPlaying => Clip != null && !IsPaused;

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    public float Volume
    {
        get => _volume;
        set => _volume = AudioSource.ClampVolume(value);
    }

    public AudioMixerGroup? Output { get; set; }

    /// <summary>What the device gets: volume × the output's mixer gain.</summary>
    public float EffectiveGain => Math.Clamp(_volume * _system.Mixer.GainOf(Output), 0f, 1f);

    public void Play(AudioClip clip, bool loop = true)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Stop();
        Clip = clip;
        Loop = loop;
        Time = 0;
        IsPaused = false;
        _fresh = true;
        if (_system.Device.IsReady)
        {
            float gain = EffectiveGain;
            try
            {
                _stream = _system.Device.OpenStream(clip, loop, gain);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                // After a failed open the clip still counts as playing; only the device calls are
                // skipped.
                _stream = 0;
            }

            _pushedGain = gain;
            _pushedPaused = false;
        }
    }

    public void Stop()
    {
        if (_stream > 0)
        {
            // The field is zeroed before the close runs, so the lambda needs its own copy of the
            // handle.
            int s = _stream;
            _stream = 0;
            AudioSystem.Guard(() => _system.Device.CloseStream(s));
        }

        Clip = null;
        Time = 0;
        IsPaused = false;
    }

    public void Pause() => IsPaused = Clip != null;

    public void Resume() => IsPaused = false;

    internal void ForcePush() => _pushedGain = -1f;

    internal void Update(float deltaTime)
    {
        var clip = Clip;
        if (clip == null)
        {
            return;
        }

        if (_fresh)
        {
            _fresh = false;
        }
        else if (!IsPaused)
        {
            Time += deltaTime;
        }

        if (Time >= clip.Length)
        {
            if (Loop && clip.Length > 0)
            {
                // The remainder keeps the overshoot: a 10 s clip at 10.02 continues from 0.02. A
                // zero-length clip stops instead, even when looping.
                Time %= clip.Length;
            }
            else
            {
                Stop();
                return;
            }
        }

        if (_stream > 0)
        {
            float gain = EffectiveGain;
            if (gain != _pushedGain || IsPaused != _pushedPaused)
            {
                // Recorded before the call, so a push that throws is not retried each frame, only
                // after another change or ForcePush.
                _pushedGain = gain;
                _pushedPaused = IsPaused;
                try
                {
                    _system.Device.SetStream(_stream, gain, IsPaused);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }
}
