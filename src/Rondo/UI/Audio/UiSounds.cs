using Rondo.Engine;

namespace Rondo.UI;

/// <summary>
/// Every keyed sound of the game (there are no sound files), and the scene object of the audio handler with one
/// spawner per key. Each sound is synthesised once, when first played; with a sound device they are all made on a
/// worker thread right after start, off the first frame's path. Without one nothing is made until something plays.
/// </summary>
public static class UiSounds
{
    private static Dictionary<string, AudioClipShell>? _shells;

    /// <summary>Every key with its group: effects, interface or music.</summary>
    public static IReadOnlyDictionary<string, AudioClipShell> Shells => _shells ??= Describe();

    /// <summary>Synthesises every sound on a worker thread, unless the device plays nothing.</summary>
    public static void PrepareInBackground(bool deviceReady)
    {
        if (!deviceReady)
        {
            return;
        }

        var shells = Shells.Values.ToArray();
        Task.Run(() =>
        {
            foreach (var shell in shells)
            {
                shell.Prepare();
            }
        });
    }

    /// <summary>Registers the pooled sound source template every sound plays on.</summary>
    public static void RegisterTemplates(TemplateRegistry templates)
    {
        templates.Register(AudioService.DefaultSourcePrefab, () =>
        {
            var root = new SceneObject("PooledAudioSource");
            root.AddComponent<AudioSource>();
            root.AddComponent<AudioSourceShell>();
            return root;
        });
    }

    /// <summary>Makes the audio handler object with a spawner per key under it.</summary>
    public static AudioHandler CreateHandler(Transform? parent = null)
    {
        var root = new SceneObject(nameof(AudioHandler), parent);
        var spawners = new List<(string, AudioMonoSpawner)>();
        foreach (var (key, shell) in Shells)
        {
            var child = new SceneObject("Sound " + key, root.Transform);
            var spawner = child.AddComponent<AudioMonoSpawner>();
            spawner.PlayOnEnable = false;
            spawner.Shell = shell;
            spawners.Add((key, spawner));
        }

        var handler = root.AddComponent<AudioHandler>();
        foreach (var (key, spawner) in spawners)
        {
            handler.AddPair(key, spawner);
        }

        PrepareInBackground(AudioSystem.Current.Device.IsReady);

        return handler;
    }

    private static Dictionary<string, AudioClipShell> Describe()
    {
        var shells = new Dictionary<string, AudioClipShell>(StringComparer.Ordinal);
        void Add(string key, Func<AudioClip> make, AudioGroup group, float volume = 1f, bool loop = false)
        {
            shells[key] = AudioClipShell.OnDemand(key, () =>
            {
                var clip = make();
                clip.Name = key;
                return clip;
            }, group, volume, loop);
        }

        Add(AudioConstants.Button_tap, () => Synth.Click(0.45f, 1500f, 0.045f), AudioGroup.UI, 0.8f);
        Add(AudioConstants.Victory, () => Synth.Victory(0.45f), AudioGroup.Sfx);
        Add(AudioConstants.Defeat, () => Synth.Defeat(0.45f), AudioGroup.Sfx);
        Add(AudioConstants.Ball_Dead, () => Synth.Mix(
            Synth.Tone(520f, 0.32f, Waveform.Triangle, 0.004f, 0.18f, 0.4f, endFrequency: 130f),
            Synth.Noise(0.22f, 0.002f, 0.15f, 0.25f, 0.45f, decay: 0.08f, seed: 3)), AudioGroup.Sfx, 0.9f);
        Add(AudioConstants.Fireball_Explode, () => Synth.Mix(
            Synth.Noise(0.6f, 0.003f, 0.35f, 0.55f, 0.25f, decay: 0.18f, seed: 11),
            Synth.Tone(90f, 0.45f, Waveform.Sine, 0.003f, 0.3f, 0.45f, endFrequency: 45f)), AudioGroup.Sfx);
        Add(AudioConstants.Powerup_Select, () => Synth.Concat(
            Synth.Tone(Synth.Note(72), 0.07f, Waveform.Square, 0.003f, 0.03f, 0.22f),
            Synth.Tone(Synth.Note(76), 0.07f, Waveform.Square, 0.003f, 0.03f, 0.22f),
            Synth.Tone(Synth.Note(79), 0.07f, Waveform.Square, 0.003f, 0.03f, 0.22f),
            Synth.Tone(Synth.Note(84), 0.16f, Waveform.Square, 0.003f, 0.1f, 0.22f)), AudioGroup.Sfx);
        Add(AudioConstants.Ranged_Shoot, () => Synth.Mix(
            Synth.Tone(1400f, 0.12f, Waveform.Square, 0.001f, 0.08f, 0.18f, endFrequency: 500f),
            Synth.Noise(0.06f, 0.001f, 0.04f, 0.2f, 0.8f, decay: 0.02f, seed: 5)), AudioGroup.Sfx, 0.7f);
        Add(AudioConstants.Weapon_Collide, () => Synth.Mix(
            Synth.Tone(2200f, 0.09f, Waveform.Triangle, 0.0005f, 0.07f, 0.3f),
            Synth.Tone(3300f, 0.06f, Waveform.Sine, 0.0005f, 0.05f, 0.2f),
            Synth.Noise(0.03f, 0.0005f, 0.02f, 0.2f, 0.95f, decay: 0.01f, seed: 9)), AudioGroup.Sfx, 0.6f);
        Add(AudioConstants.Weapon_Hit, () => Synth.Mix(
            Synth.Noise(0.12f, 0.001f, 0.08f, 0.45f, 0.35f, decay: 0.035f, seed: 13),
            Synth.Tone(180f, 0.1f, Waveform.Sine, 0.001f, 0.07f, 0.4f, endFrequency: 90f)), AudioGroup.Sfx, 0.8f);
        Add(MusicKeys.Meta, () => Synth.MusicBed(2.4f, 0.22f), AudioGroup.Music, 0.6f, loop: true);
        Add(MusicKeys.Level, () => Synth.MusicBed(1.6f, 0.22f, new[]
        {
            new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 }, new[] { 52, 55, 59 },
        }), AudioGroup.Music, 0.6f, loop: true);
        return shells;
    }
}
