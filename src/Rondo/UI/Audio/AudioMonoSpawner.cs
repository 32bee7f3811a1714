using Rondo.Core;
using Rondo.Engine;

namespace Rondo.UI;

/// <summary>
/// Plays one sound (or a random one of several) through the audio service, on its own start or enable or when
/// asked, and takes its sounds back when it is disabled.
/// </summary>
public sealed class AudioMonoSpawner : Component
{
    private readonly List<AudioSourceShell> _spawnedSources = new();
    private AudioClipShell? _shell;
    private AudioService? _audioService;

    public AudioClipShell? Shell { get; set; }

    public List<AudioClipShell> RandomShells { get; } = new();

    public bool PlayOnAwake { get; set; }

    public bool PlayOnEnable { get; set; } = true;

    public bool ReleaseSoundsOnDisable { get; set; } = true;

    public bool ExcludePreviousSoundFromRandom { get; set; }

    public bool AttachAsChild { get; set; }

    /// <summary>The sources this spawner started that still play.</summary>
    public IReadOnlyList<AudioSourceShell> SpawnedSources => _spawnedSources;

    /// <summary>The description played last.</summary>
    public AudioClipShell? LastShell => _shell;

    public void PlaySound()
    {
        AudioClipShell? shell;
        if (RandomShells.Count > 0)
        {
            var candidates = ExcludePreviousSoundFromRandom && _shell != null
                ? RandomShells.Where(s => !ReferenceEquals(s, _shell)).ToList()
                : RandomShells;
            shell = candidates.Count > 0 ? candidates[Rng.Range(0, candidates.Count)] : null;
        }
        else
        {
            shell = Shell;
        }

        _shell = shell;
        var service = _audioService ??= ServiceLocator.Get<AudioService>();
        var source = service?.Play(shell, Transform.Position);
        if (source == null)
        {
            return;
        }

        if (AttachAsChild)
        {
            source.Transform.SetParent(Transform, false);
        }

        source.Released += OnSourceReleased;
        _spawnedSources.Add(source);
    }

    public void ReleaseSounds()
    {
        if (!ReleaseSoundsOnDisable)
        {
            return;
        }

        var service = _audioService ??= ServiceLocator.Get<AudioService>();
        while (_spawnedSources.Count > 0)
        {
            var source = _spawnedSources[0];
            _spawnedSources.RemoveAt(0);
            source.Released -= OnSourceReleased;
            if (AttachAsChild)
            {
                // The source is a child of the object being disabled: give it back once that has settled.
                CoroutineHelper.NextUpdate(() => ReturnSource(service, source));
            }
            else
            {
                ReturnSource(service, source);
            }
        }
    }

    protected override void Awake()
    {
        if (PlayOnAwake)
        {
            PlaySound();
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            PlaySound();
        }
    }

    protected override void OnDisable() => ReleaseSounds();

    private static void ReturnSource(AudioService? service, AudioSourceShell source)
    {
        if (service != null)
        {
            service.Return(source);
        }
        else
        {
            source.Release();
        }
    }

    private void OnSourceReleased(AudioSourceShell source) => _spawnedSources.Remove(source);
}
