namespace Rondo.Engine;

/// <summary>
/// A sound player on a scene object. <see cref="Play"/> starts its clip from the beginning (stopping the previous
/// playback of it); <see cref="PlayOneShot"/> adds another voice that overlaps whatever plays. Volume, pitch and
/// mute apply to every voice of the source as it plays; <see cref="Output"/> routes them through a mixer group (no
/// group bypasses the mixer). Disabling or destroying the source stops its voices.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;

    private readonly List<AudioVoice> _voices = new();
    private AudioVoice? _main;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = ClampVolume(value);
    }

    /// <summary>Playback speed (and so pitch), held between <see cref="MinPitch"/> and <see cref="MaxPitch"/>.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = ClampPitch(value);
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public AudioMixerGroup? Output { get; set; }

    /// <summary>0 flat, 1 positional. Kept for callers that set it; the desktop mixes every sound flat.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The clip started by <see cref="Play"/> still plays.</summary>
    public bool IsPlaying => _main is { IsPlaying: true };

    /// <summary>Seconds into the clip started by <see cref="Play"/> (0 when it does not play).</summary>
    public float Time => _main is { IsPlaying: true } ? _main.Time : 0f;

    /// <summary>Voices of this source that play, the one-shots included.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Plays <see cref="Clip"/> from its start; without a clip it only stops.</summary>
    public void Play()
    {
        StopMain();
        if (Clip == null)
        {
            return;
        }

        if (!CanPlay())
        {
            return;
        }

        _main = AudioSystem.Current.Start(Clip, Output, Loop, this, 1f, 1f);
        if (_main != null)
        {
            _voices.Add(_main);
        }
    }

    /// <summary>Plays a clip once more, over whatever this source plays already.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay())
        {
            return;
        }

        var voice = AudioSystem.Current.Start(clip, Output, false, this, volumeScale, 1f);
        if (voice != null)
        {
            _voices.Add(voice);
        }
    }

    /// <summary>Stops every voice of this source.</summary>
    public void Stop()
    {
        _main = null;
        foreach (var v in _voices.ToArray())
        {
            v.Stop();
        }

        _voices.Clear();
    }

    internal static float ClampVolume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    internal static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, MinPitch, MaxPitch) : 1f;

    internal void ForgetVoice(AudioVoice voice)
    {
        _voices.Remove(voice);
        if (ReferenceEquals(_main, voice))
        {
            _main = null;
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private void StopMain()
    {
        var main = _main;
        _main = null;
        main?.Stop();
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }

        Log.Warning($"A disabled audio source cannot play ('{(IsDestroyed ? "destroyed" : SceneObject.Name)}').");
        return false;
    }
}
