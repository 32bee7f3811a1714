namespace Rondo.Engine;

/// <summary>One output group of the mixer (music, effects or interface) with the decibel parameter of its volume.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, string volumeParameter)
    {
        Mixer = mixer;
        Name = name;
        VolumeParameter = volumeParameter;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The name of the decibel parameter that sets this group's volume.</summary>
    public string VolumeParameter { get; }

    /// <summary>The group's own gain, from its parameter.</summary>
    public float Gain => AudioMixer.DecibelsToGain(Mixer.Decibels(VolumeParameter));

    /// <summary>What a sound routed here is multiplied by: master gain × the group's gain.</summary>
    public float EffectiveGain => Mixer.MasterGain * Gain;

    public override string ToString() => Name;
}

/// <summary>
/// The mixer: decibel parameters "MasterVolume", "MusicVolume", "SfxVolume" and "UIVolume" (0 dB at start) over the
/// groups Music, Sfx and UI. A parameter's gain is 10^(dB/20); at or below −80 dB it is silence (so a mute at
/// −1000 dB is silent). A group's effective gain is master × group. A sound routed to no group bypasses the mixer.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "MusicVolume";
    public const string SfxVolume = "SfxVolume";
    public const string UIVolume = "UIVolume";

    /// <summary>At or below this the gain is 0.</summary>
    public const float SilenceDecibels = -80f;

    /// <summary>Parameters are held at or below this.</summary>
    public const float MaxDecibels = 20f;

    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal)
    {
        [MasterVolume] = 0f,
        [MusicVolume] = 0f,
        [SfxVolume] = 0f,
        [UIVolume] = 0f,
    };

    public AudioMixer()
    {
        Music = new AudioMixerGroup(this, "Music", MusicVolume);
        Sfx = new AudioMixerGroup(this, "Sfx", SfxVolume);
        UI = new AudioMixerGroup(this, "UI", UIVolume);
        Groups = new[] { Music, Sfx, UI };
    }

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Sfx { get; }

    public AudioMixerGroup UI { get; }

    public IReadOnlyList<AudioMixerGroup> Groups { get; }

    public IEnumerable<string> ParameterNames => _parameters.Keys;

    public float MasterGain => DecibelsToGain(_parameters[MasterVolume]);

    /// <summary>Raised with the parameter's name and new value in decibels after each change.</summary>
    public event Action<string, float>? ParameterChanged;

    /// <summary>Sets a parameter in decibels; false (and no change) for an unknown name or a value that is not a number.</summary>
    public bool SetParameter(string name, float decibels)
    {
        if (name == null || !_parameters.ContainsKey(name) || float.IsNaN(decibels))
        {
            return false;
        }

        decibels = MathF.Min(decibels, MaxDecibels);
        if (_parameters[name] == decibels)
        {
            return true;
        }

        _parameters[name] = decibels;
        ParameterChanged?.Invoke(name, decibels);
        return true;
    }

    /// <summary>Reads a parameter in decibels; false for an unknown name.</summary>
    public bool GetParameter(string name, out float decibels)
    {
        if (name != null && _parameters.TryGetValue(name, out decibels))
        {
            return true;
        }

        decibels = 0f;
        return false;
    }

    public AudioMixerGroup? FindGroup(string name) => Groups.FirstOrDefault(g => string.Equals(g.Name, name, StringComparison.Ordinal));

    /// <summary>The gain a sound routed to <paramref name="group"/> gets from the mixer (1 for no group: it bypasses the mixer).</summary>
    public float GainOf(AudioMixerGroup? group) => group == null ? 1f : group.EffectiveGain;

    public static float DecibelsToGain(float decibels) =>
        float.IsNaN(decibels) || decibels <= SilenceDecibels ? 0f : MathF.Pow(10f, MathF.Min(decibels, MaxDecibels) / 20f);

    public static float GainToDecibels(float gain) =>
        gain <= 0f || float.IsNaN(gain) ? SilenceDecibels : MathF.Max(SilenceDecibels, 20f * MathF.Log10(gain));

    internal float Decibels(string parameter) => _parameters[parameter];
}
