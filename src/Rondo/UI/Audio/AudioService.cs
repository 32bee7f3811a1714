using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Settings;

namespace Rondo.UI;

/// <summary>
/// Owns the mixer's three groups (music, effects, interface): mutes and restores them, keeps the player's two mute
/// choices in the saved progress, and plays clips on pooled sources. Everything is silent from the service's start
/// until the progress is loaded; the interface group always follows the effects flag.
/// </summary>
public sealed class AudioService : Service
{
    public const string EXP_PARAM_MASTER_VOL = AudioMixer.MasterVolume;
    public const string EXP_PARAM_MUSIC_VOL = AudioMixer.MusicVolume;
    public const string EXP_PARAM_SFX_VOL = AudioMixer.SfxVolume;
    public const string EXP_PARAM_UI_VOL = AudioMixer.UIVolume;

    /// <summary>The level of a muted group, in decibels.</summary>
    public const float MuteVolume = -1000f;

    /// <summary>The template of the pooled source when the audio settings name none.</summary>
    public const string DefaultSourcePrefab = "Prefabs/Audio/PooledAudioSource";

    private readonly Dictionary<string, float> _initialVolumes = new(StringComparer.Ordinal);
    private readonly Dictionary<int, bool> _mutes = new();
    private readonly Stack<AudioSourceShell> _idleShells = new();
    private ProgressService? _progressService;
    private AudioSystem? _audio;

    private readonly HashSet<AudioSourceShell> _handedOut = new(ReferenceEqualityComparer.Instance);

    /// <summary>Sources handed out and not yet returned.</summary>
    public int SourcesInUse
    {
        get
        {
            _handedOut.RemoveWhere(s => s.IsDestroyed || !s.InUse);
            return _handedOut.Count;
        }
    }

    private AudioMixer Mixer => (_audio ??= AudioSystem.Current).Mixer;

    public static string? GetParamByGroup(AudioGroup group) => group switch
    {
        AudioGroup.Music => EXP_PARAM_MUSIC_VOL,
        AudioGroup.Sfx => EXP_PARAM_SFX_VOL,
        AudioGroup.UI => EXP_PARAM_UI_VOL,
        _ => null,
    };

    public bool GetMute(AudioGroup group) => _mutes.TryGetValue((int)group, out var muted) && muted;

    /// <summary>Sets or clears one group's mute; with <paramref name="save"/> the progress keeps it and an urgent save is asked for.</summary>
    public void ToggleMute(AudioGroup group, bool mute, bool save)
    {
        var param = GetParamByGroup(group);
        if (param == null)
        {
            return;
        }

        _mutes[(int)group] = mute;
        Mixer.SetParameter(param, mute ? MuteVolume : _initialVolumes.GetValueOrDefault(param));
        if (!save || _progressService?.ProgressData == null)
        {
            return;
        }

        if (group == AudioGroup.Music)
        {
            _progressService.ProgressData.MusicMute = mute;
        }
        else
        {
            _progressService.ProgressData.SfxMute = mute;
        }

        _progressService.SaveProgress(true);
    }

    /// <summary>Applies the saved flags: music, then effects, then the interface (which follows the effects flag).</summary>
    public void UpdateSoundSettings()
    {
        var progress = _progressService?.ProgressData;
        bool music = progress?.MusicMute ?? false;
        bool sfx = progress?.SfxMute ?? false;
        ToggleMute(AudioGroup.Music, music, true);
        ToggleMute(AudioGroup.Sfx, sfx, true);
        ToggleMute(AudioGroup.UI, sfx, true);
    }

    /// <summary>Plays a clip description at a world position; logs and returns null for a missing description or clip.</summary>
    public AudioSourceShell? Play(AudioClipShell? shell, Vector3 position)
    {
        if (shell == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "No shell set, could not play audio at pos {0}.", position));
            return null;
        }

        if (shell.Clip == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "No clip set for audio clip shell {0}! Position: {1}", shell.Name, position));
            return null;
        }

        return Play(shell.Clip, position, shell.Group, shell.IsLooping, shell.VolumeMult, shell.Spacial3d);
    }

    /// <summary>Plays a clip on a pooled source; a looping clip plays until its holder returns the source.</summary>
    public AudioSourceShell? Play(AudioClip? clip, Vector3 position, AudioGroup group, bool loop, float volume, bool audio3D)
    {
        var shell = Take(position);
        if (shell == null)
        {
            return null;
        }

        var source = shell.Source;
        source.Loop = loop;
        source.Volume = volume;
        shell.Play(clip, OutputOf(group), Return);
        source.SpatialBlend = audio3D ? 1f : 0f;
        return shell;
    }

    /// <summary>Gives a source back: to the common pool when it came from there, else to this service's idle list.</summary>
    public void Return(AudioSourceShell? shell)
    {
        if (shell == null || shell.IsDestroyed || !shell.InUse)
        {
            return;
        }

        if (CommonLocalPool.HasInstance && CommonLocalPool.Instance!.Knows(shell))
        {
            CommonLocalPool.Instance.Release(shell);
            return;
        }

        shell.OnReturnToPool();
        shell.SceneObject.SetActive(false);
        _idleShells.Push(shell);
    }

    protected internal override void Init()
    {
        base.Init();
        _progressService = ServiceLocator.Get<ProgressService>();
        for (int group = 0; group <= 4; group++)
        {
            _mutes[group] = false;
            var param = GetParamByGroup((AudioGroup)group);
            if (param != null && Mixer.GetParameter(param, out var db))
            {
                _initialVolumes[param] = db;
            }
        }

        (_audio ??= AudioSystem.Current).ConfigurationChanged += OnAudioConfigurationChanged;
        Subscribe<EventProgressLoaded>(_ => UpdateSoundSettings());
    }

    protected internal override void OnStart()
    {
        base.OnStart();
        ToggleMute(AudioGroup.Music, true, false);
        ToggleMute(AudioGroup.Sfx, true, false);
        ToggleMute(AudioGroup.UI, true, false);
    }

    private void OnAudioConfigurationChanged(bool deviceChanged) => UpdateSoundSettings();

    private AudioMixerGroup? OutputOf(AudioGroup group)
    {
        var settings = SettingsScriptableObject<AudioSettings>.Asset;
        var mixer = Mixer;
        return group switch
        {
            AudioGroup.Music => mixer.FindGroup(settings?.GroupMusic ?? "Music") ?? mixer.Music,
            AudioGroup.Sfx => mixer.FindGroup(settings?.GroupFX ?? "Sfx") ?? mixer.Sfx,
            AudioGroup.UI => mixer.FindGroup(settings?.GroupUI ?? "UI") ?? mixer.UI,
            _ => null,
        };
    }

    private AudioSourceShell? Take(Vector3 position)
    {
        AudioSourceShell? shell = null;
        var path = SettingsScriptableObject<AudioSettings>.Asset?.SourcePrefab;
        if (string.IsNullOrEmpty(path) || !Runtime.Templates.Exists(path))
        {
            path = DefaultSourcePrefab;
        }

        if (CommonLocalPool.AwakeDone && CommonLocalPool.Instance != null)
        {
            var template = Runtime.Templates.Load<AudioSourceShell>(path);
            if (template == null)
            {
                return null;
            }

            shell = template.Spawn(position);
        }
        else
        {
            while (_idleShells.Count > 0 && shell == null)
            {
                var idle = _idleShells.Pop();
                if (!idle.IsDestroyed)
                {
                    shell = idle;
                }
            }

            if (shell == null)
            {
                shell = Runtime.Templates.Instantiate(path)?.GetComponent<AudioSourceShell>();
                shell?.SceneObject.DontDestroyOnLoad();
            }

            if (shell == null)
            {
                return null;
            }

            shell.SceneObject.SetActive(true);
            shell.Transform.Position = position;
        }

        shell.InUse = true;
        _handedOut.Add(shell);
        return shell;
    }
}
