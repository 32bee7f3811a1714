/*
 * Checks the audio service and what is built on it: mixer volumes and mutes, the lending and
 * return of sound sources, the keyed sounds and music of the handler, and the random spawner. Each
 * test starts a small engine with three services through Engine, and those that need saved
 * settings call LoadProgress, since sound stays muted until progress is loaded. Results are read
 * from the mixer, the count of sources in use or the captured log.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Tests.UI;

public sealed class AudioTests
{
    internal static ShellTestEngine Engine() => new(false, typeof(ProgressService), typeof(AudioService), typeof(InputService));

    /// <summary>
    /// Reads the level from the mixer itself, so the tests see what is applied to the sound and not
    /// what the service believes.
    /// </summary>
    internal static float Db(string parameter)
    {
        AudioSystem.Current.Mixer.GetParameter(parameter, out var db);
        return db;
    }

    /// <summary>
    /// The flags are set before the loaded event is published, because that event makes the audio
    /// service apply them. The two frames let it take effect.
    /// </summary>
    internal static void LoadProgress(ShellTestEngine e, bool musicMute = false, bool sfxMute = false)
    {
        var progress = ShellTestEngine.Service<ProgressService>();
        progress.ProgressData.MusicMute = musicMute;
        progress.ProgressData.SfxMute = sfxMute;
        progress.PublishProgressLoaded(null);
        e.Step(2);
    }

    /// <summary>
    /// The sound effects mute also governs the interface group. Saved flags (false, true) leave
    /// music at 0 and put both the effects and the interface at -1000.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f, 0f)]
    [InlineData(true, false, -1000f, 0f)]
    [InlineData(false, true, 0f, -1000f)]
    [InlineData(true, true, -1000f, -1000f)]
    public void Silent_until_the_progress_loads_then_the_saved_mutes_apply(bool musicMute, bool sfxMute, float music, float sfx)
    {
        using var e = Engine();
        foreach (var p in new[] { AudioMixer.MusicVolume, AudioMixer.SfxVolume, AudioMixer.UIVolume })
        {
            Assert.Equal(AudioService.MuteVolume, Db(p));
        }

        var progress = ShellTestEngine.Service<ProgressService>();
        // The count is taken before the load, so the comparison at the end sees only writes that
        // the load caused.
        int writes = progress.WritesQueued;
        LoadProgress(e, musicMute, sfxMute);
        Assert.Equal(music, Db(AudioMixer.MusicVolume));
        Assert.Equal(sfx, Db(AudioMixer.SfxVolume));
        Assert.Equal(sfx, Db(AudioMixer.UIVolume));

        // The re-application writes the flags back with an urgent save (within the next one-second tick).
        e.Wait(1.2f);
        Assert.True(progress.WritesQueued > writes);
    }

    [Fact]
    public void Undefined_group_changes_and_saves_nothing()
    {
        using var e = Engine();
        LoadProgress(e);
        var audio = ShellTestEngine.Service<AudioService>();
        var progress = ShellTestEngine.Service<ProgressService>();
        // Loading queues a save of its own. Six seconds let it go out before the count is taken,
        // and the equal wait after the toggle gives an unwanted save the same time to show up.
        e.Wait(6f);
        int writes = progress.WritesQueued;
        audio.ToggleMute(AudioGroup.Undefined, true, true);
        Assert.False(audio.GetMute(AudioGroup.Undefined));
        e.Wait(6f);
        Assert.Equal(writes, progress.WritesQueued);
        Assert.Null(AudioService.GetParamByGroup(AudioGroup.Undefined));
    }

    [Fact]
    public void Sources_of_sounds_played_at_time_scale_zero_return_after_the_clip_in_real_time()
    {
        using var e = Engine();
        LoadProgress(e);
        var audio = ShellTestEngine.Service<AudioService>();
        // Game time stands still from here, so a source whose return was timed by it would never
        // come back.
        Time.TimeScale = 0f;
        var shell = new AudioClipShell("tick", Synth.Click(), AudioGroup.UI);
        for (int i = 0; i < 3; i++)
        {
            Assert.NotNull(audio.Play(shell, Vector3.Zero));
        }

        Assert.Equal(3, audio.SourcesInUse);
        // The extra 0.1 s allows for the frame in which the end of the clip is noticed.
        e.Wait(shell.Clip!.Length + 0.1f);
        Assert.Equal(0, audio.SourcesInUse);

        // The returned sources are used again.
        var again = audio.Play(shell, Vector3.Zero);
        Assert.NotNull(again);
        Assert.Equal(1, audio.SourcesInUse);
    }

    [Fact]
    public void Missing_description_or_clip_logs_and_takes_no_source()
    {
        using var e = Engine();
        var audio = ShellTestEngine.Service<AudioService>();
        using var log = Log.Capture();
        Assert.Null(audio.Play(null, new Vector3(1, 2, 0)));
        // A shell without a clip is a separate case from no shell at all: it has its own message,
        // which names the shell.
        Assert.Null(audio.Play(new AudioClipShell("empty", null, AudioGroup.Sfx), Vector3.Zero));
        Assert.True(log.Contains("No shell set, could not play audio at pos", LogLevel.Error));
        Assert.True(log.Contains("No clip set for audio clip shell empty!", LogLevel.Error));
        Assert.Equal(0, audio.SourcesInUse);
    }

    [Fact]
    public void Every_key_plays_a_synthesised_sound_and_an_unknown_key_nothing()
    {
        using var e = Engine();
        LoadProgress(e);
        var handler = AudioHandler.Instance!;
        var played = new List<string>();
        // Subscribing before the first play lets the list record the order as well as the keys.
        handler.KeyPlayed += played.Add;
        string[] keys =
        {
            AudioConstants.Button_tap, AudioConstants.Defeat, AudioConstants.Victory, AudioConstants.Ball_Dead,
            AudioConstants.Fireball_Explode, AudioConstants.Powerup_Select, AudioConstants.Ranged_Shoot,
            AudioConstants.Weapon_Collide, AudioConstants.Weapon_Hit,
        };
        foreach (var key in keys)
        {
            Assert.True(UiSounds.Shells[key].Clip!.Length > 0.01f, key);
            handler.Play(key);
        }

        // This is the constant's name and not its value, so it counts as an unknown key: it must
        // neither raise KeyPlayed nor take a source.
        handler.Play("Button_tap");
        Assert.Equal(keys, played);
        // No frame runs between the plays, so none of the sources has been returned and the nine
        // keys hold nine of them.
        Assert.Equal(keys.Length, ShellTestEngine.Service<AudioService>().SourcesInUse);
    }

    [Fact]
    public void Playing_without_a_handler_logs_and_does_nothing()
    {
        using var e = Engine();
        SceneObject.Destroy(AudioHandler.Instance!.SceneObject);
        // The frame lets the destruction finish, so that the handler is gone when the sound is
        // asked for.
        e.Step();
        using var log = Log.Capture();
        AudioHandler.PlaySound(AudioConstants.Button_tap);
        Assert.True(log.Contains("No audio handler", LogLevel.Warning));
    }

    [Fact]
    public void Background_music_stops_the_previous_music_before_the_next_starts()
    {
        using var e = Engine();
        LoadProgress(e);
        var handler = AudioHandler.Instance!;
        handler.PlayBGM(MusicKeys.Meta);
        // Kept in a variable because CurrentBgm moves on with the next call, and the old spawner
        // must still be checked for leftover sources.
        var first = handler.CurrentBgm!;
        Assert.Single(first.SpawnedSources);
        handler.PlayBGM(MusicKeys.Level);
        Assert.Empty(first.SpawnedSources);
        Assert.Single(handler.CurrentBgm!.SpawnedSources);
        // An unknown key still ends the current music; it does not leave the old track playing.
        handler.PlayBGM("no such music");
        Assert.Null(handler.CurrentBgm);
    }

    [Fact]
    public void A_spawner_that_excludes_the_previous_sound_never_repeats_it()
    {
        using var e = Engine();
        LoadProgress(e);
        var spawner = new SceneObject("Spawner").AddComponent<AudioMonoSpawner>();
        spawner.ExcludePreviousSoundFromRandom = true;
        var a = new AudioClipShell("a", Synth.Click(), AudioGroup.Sfx);
        var b = new AudioClipShell("b", Synth.Click(), AudioGroup.Sfx);
        spawner.RandomShells.Add(a);
        spawner.RandomShells.Add(b);
        AudioClipShell? last = null;
        // With two sounds and no repeats the spawner has to alternate. Even draws without the rule
        // would get through the 11 comparisons between neighbours only about once in 2^11 = 2048
        // runs.
        for (int i = 0; i < 12; i++)
        {
            spawner.PlaySound();
            // On the first pass the last shell is null, so this also proves that something was
            // chosen.
            Assert.NotSame(last, spawner.LastShell);
            last = spawner.LastShell;
        }

        var single = new SceneObject("Single").AddComponent<AudioMonoSpawner>();
        single.ExcludePreviousSoundFromRandom = true;
        single.RandomShells.Add(a);
        single.PlaySound();
        Assert.Same(a, single.LastShell);
        using var log = Log.Capture();
        // Its only sound was just played and is therefore excluded, which leaves nothing to
        // choose: the spawner logs an error and does not repeat the sound.
        single.PlaySound();
        Assert.True(log.Contains("No shell set", LogLevel.Error));

        // Disabling gives every source back at once.
        spawner.SceneObject.SetActive(false);
        Assert.Empty(spawner.SpawnedSources);
    }
}
