using Rondo.Core;
using Rondo.Engine;

namespace Rondo.UI;

/// <summary>
/// Plays a sound by its short key (see <see cref="AudioConstants"/>) without the caller knowing clips: each key
/// stands for a sound spawner. Also switches the background music and plays the keys of <see cref="EventAudioTrigger"/>.
/// </summary>
public sealed class AudioHandler : MonoSingleton<AudioHandler>
{
    private readonly List<AudioPair> _audioPairList = new();
    private AudioMonoSpawner? _currentBgm;
    private SubscriptionToken? _triggerToken;

    /// <summary>Raised with each key that found its spawner, after the spawner was asked to play.</summary>
    public event Action<string>? KeyPlayed;

    public IReadOnlyList<AudioPair> Pairs => _audioPairList;

    /// <summary>The spawner of the music playing now.</summary>
    public AudioMonoSpawner? CurrentBgm => _currentBgm;

    public void AddPair(string key, AudioMonoSpawner spawner)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(spawner);
        _audioPairList.Add(new AudioPair(key, spawner));
    }

    /// <summary>Plays the first spawner of the key (exact, case-sensitive); an unknown key plays nothing and reports nothing.</summary>
    public void Play(string key)
    {
        var pair = Find(key);
        if (pair == null)
        {
            return;
        }

        pair.Source.PlaySound();
        KeyPlayed?.Invoke(key);
    }

    /// <summary>Switches the background music to the spawner of the key; an unknown key leaves no music current.</summary>
    public void PlayBGM(string key)
    {
        _currentBgm?.ReleaseSounds();
        _currentBgm = Find(key)?.Source;
        if (_currentBgm != null)
        {
            _currentBgm.PlaySound();
            KeyPlayed?.Invoke(key);
        }
    }

    /// <summary>Plays on the handler of the loaded scenes; without one, logs and does nothing.</summary>
    public static void PlaySound(string key)
    {
        var handler = Instance;
        if (handler == null)
        {
            Log.Warning("No audio handler to play the sound " + key);
            return;
        }

        handler.Play(key);
    }

    protected override void Init()
    {
        base.Init();
        _triggerToken = ViewEventBus.Subscribe<EventAudioTrigger>(e => Play(e.Key));
    }

    protected override void OnDestroy()
    {
        ViewEventBus.Unsubscribe(_triggerToken);
        _triggerToken = null;
        base.OnDestroy();
    }

    private AudioPair? Find(string? key)
    {
        if (key == null)
        {
            return null;
        }

        foreach (var pair in _audioPairList)
        {
            if (string.Equals(pair.Key, key, StringComparison.Ordinal) && pair.Source != null)
            {
                return pair;
            }
        }

        return null;
    }
}
