using System.Collections;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.UI;

/// <summary>
/// The pooled sound player: a scene object with an audio source, handed out by the pool for each sound and taken
/// back when its clip ends, when its spawner is disabled, or when its holder returns it.
/// </summary>
public sealed class AudioSourceShell : Component, IMonoPoolObject
{
    private Routine? _returnRoutine;

    /// <summary>Raised once at the shell's next return to the pool; the handlers are then forgotten.</summary>
    public event Action<AudioSourceShell>? Released;

    public AudioSource Source => GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();

    /// <summary>The shell is handed out (not waiting in a pool).</summary>
    public bool InUse { get; internal set; }

    public void OnSpawnFromPool()
    {
    }

    public void OnReturnToPool()
    {
        InUse = false;
        Source.Stop();
        StopRoutine(_returnRoutine);
        _returnRoutine = null;
        var released = Released;
        Released = null;
        released?.Invoke(this);
    }

    /// <summary>
    /// Starts <paramref name="clip"/> through <paramref name="output"/>. A clip that does not loop returns the shell after
    /// its length in real seconds, so sounds started while the game is paused still come back.
    /// </summary>
    internal void Play(AudioClip? clip, AudioMixerGroup? output, Action<AudioSourceShell> returnToPool)
    {
        var source = Source;
        if (clip == null)
        {
            source.Stop();
            return;
        }

        source.Output = output;
        source.Clip = clip;
        source.Play();
        if (!source.Loop)
        {
            StopRoutine(_returnRoutine);
            _returnRoutine = StartRoutine(ReturnAfter(clip.Length, returnToPool));
        }
    }

    private IEnumerator ReturnAfter(float seconds, Action<AudioSourceShell> returnToPool)
    {
        yield return new WaitForSecondsRealtime(seconds);
        _returnRoutine = null;
        returnToPool(this);
    }
}
