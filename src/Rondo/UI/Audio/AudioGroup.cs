using Rondo.Core;
using Rondo.Engine;

namespace Rondo.UI;

/// <summary>The mixer group a sound plays through.</summary>
public enum AudioGroup
{
    /// <summary>No mixer group: straight to the listener.</summary>
    Undefined = 0,
    Music = 1,
    Sfx = 2,
    UI = 3,
}

/// <summary>One playable sound: its clip, volume, group and whether it loops.</summary>
public sealed class AudioClipShell
{
    public AudioClipShell(string name, AudioClip? clip, AudioGroup group, float volumeMult = 1f, bool isLooping = false)
    {
        Name = name;
        Clip = clip;
        Group = group;
        VolumeMult = Math.Clamp(volumeMult, 0.01f, 1f);
        IsLooping = isLooping;
    }

    /// <summary>A description whose clip is made the first time it is asked for (or earlier, by <see cref="Prepare"/>).</summary>
    public static AudioClipShell OnDemand(string name, Func<AudioClip> make, AudioGroup group, float volumeMult = 1f, bool isLooping = false) =>
        new(name, null, group, volumeMult, isLooping) { _make = new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication) };

    private Lazy<AudioClip>? _make;
    private AudioClip? _clip;

    public string Name { get; }

    public AudioClip? Clip
    {
        get => _clip ??= _make?.Value;
        set
        {
            _clip = value;
            _make = null;
        }
    }

    /// <summary>True once the clip exists (it was set, asked for or prepared).</summary>
    public bool IsMade => _clip != null || _make is { IsValueCreated: true };

    /// <summary>Makes the clip now if it is made on demand; safe from a worker thread.</summary>
    public void Prepare() => _ = _make?.Value;

    public float VolumeMult { get; set; }

    public AudioGroup Group { get; set; }

    public bool IsLooping { get; set; }

    public bool Spacial3d { get; set; }

    public override string ToString() => Name;
}

/// <summary>A key and the spawner that plays it.</summary>
public sealed record AudioPair(string Key, AudioMonoSpawner Source);

/// <summary>View-bus request to play a sound by key.</summary>
public sealed class EventAudioTrigger : EventBase
{
    public EventAudioTrigger(string key) => Key = key;

    public string Key { get; }
}
