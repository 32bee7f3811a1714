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

    public string Name { get; }

    public AudioClip? Clip { get; set; }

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
