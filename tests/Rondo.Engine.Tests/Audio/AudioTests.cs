/*
 * Exercises the audio system from end to end: mixer arithmetic, voices, streamed music and device
 * changes. Most tests call Boot, which starts an empty engine with a RecordingDevice in place of
 * real output, then act through an AudioSource or the AudioSystem and compare the state the device
 * has recorded. Mixer changes are checked on the device after an engine step, because the step is
 * what carries new gains to running voices. Playback time also advances by steps, so the tests
 * choose frame lengths that land exactly on clip ends. The mixer tests need no engine, and the
 * last test runs on the engine's own null device.
 */
using Rondo.Engine;

namespace Rondo.Engine.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>A device that plays nothing and remembers what it was asked.</summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        /// <summary>
        /// One counter numbers clips, voices and streams alike, so a handle used with the wrong
        /// table finds nothing. It is incremented before use, so the first handle is 1 and 0 is
        /// never given out.
        /// </summary>
        private int _next;

        public bool IsReady => true;

        public string Name => "recording";

        public event Action<bool>? ConfigurationChanged;

        public Dictionary<int, AudioClip> Clips { get; } = new();

        public Dictionary<int, (int Clip, float Gain, float Pitch, bool Loop)> Voices { get; } = new();

        public Dictionary<int, (AudioClip Clip, float Gain, bool Paused)> Streams { get; } = new();

        public List<int> Stopped { get; } = new();

        /// <summary>
        /// Each call adds an entry, even for a clip already loaded, so a repeated upload shows up
        /// as a second item in Clips.
        /// </summary>
        public int LoadClip(AudioClip clip)
        {
            Clips[++_next] = clip;
            return _next;
        }

        public int PlayVoice(int clip, float gain, float pitch, bool loop)
        {
            Voices[++_next] = (clip, gain, pitch, loop);
            return _next;
        }

        /// <summary>
        /// Reading the old entry throws for a handle that was never started or was already stopped,
        /// so a late update to a dead voice fails the test. The tuple is a value, so the changed
        /// copy has to be stored back.
        /// </summary>
        public void SetVoice(int voice, float gain, float pitch) => Voices[voice] = Voices[voice] with { Gain = gain, Pitch = pitch };

        /// <summary>
        /// The handle is logged before removal, so Stopped keeps the history while Voices holds
        /// only what still sounds.
        /// </summary>
        public void StopVoice(int voice)
        {
            Stopped.Add(voice);
            Voices.Remove(voice);
        }

        public int OpenStream(AudioClip clip, bool loop, float gain)
        {
            Streams[++_next] = (clip, gain, false);
            return _next;
        }

        public void SetStream(int stream, float gain, bool paused) => Streams[stream] = Streams[stream] with { Gain = gain, Paused = paused };

        public void CloseStream(int stream) => Streams.Remove(stream);

        public void Change(bool deviceChanged) => ConfigurationChanged?.Invoke(deviceChanged);
    }

    /// <summary>
    /// The engine must be booted before its host can take the device. The caller owns the returned
    /// engine and disposes it.
    /// </summary>
    private static (TestEngine Engine, RecordingDevice Device, AudioSystem Audio) Boot()
    {
        var engine = new TestEngine().BootEmpty();
        var device = new RecordingDevice();
        engine.Host.Audio = device;
        return (engine, device, AudioSystem.Current);
    }

    private static AudioClip Clip(float seconds, string name = "clip") => Synth.Tone(440, seconds, name: name);

    /// <summary>
    /// The rows follow 10^(dB/20): -20 gives 0.1 and 6.0206 gives 2. The curve is cut at both ends:
    /// -80 and below is exact silence, while 50 is held at 20 dB, a gain of 10. At four decimals
    /// the -79.9 row still rounds to 0.0001, which tells it apart from silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-79.9f, 0.0001012f)]
    [InlineData(-80f, 0f)]
    [InlineData(-1000f, 0f)]
    [InlineData(50f, 10f)]
    public void Decibels_turn_into_gains(float decibels, float gain)
    {
        Assert.Equal(gain, AudioMixer.DecibelsToGain(decibels), 4);
    }

    [Fact]
    public void A_groups_gain_is_master_times_its_own_parameter()
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.SetParameter(AudioMixer.MasterVolume, -6.0206f));
        Assert.True(mixer.SetParameter("SfxVolume", -20f));
        Assert.True(mixer.SetParameter("UIVolume", -1000f));
        // Master at 0.5 times the group's own 0.1 gives 0.05. Music keeps its default of 0 dB, so
        // only the master's half remains.
        Assert.Equal(0.05f, mixer.Sfx.EffectiveGain, 4);
        Assert.Equal(0.5f, mixer.Music.EffectiveGain, 4);
        Assert.Equal(0f, mixer.UI.EffectiveGain);
        // A sound without a group bypasses the master too: the gain is 1 although the master is at
        // half.
        Assert.Equal(1f, mixer.GainOf(null));
        Assert.Same(mixer.UI, mixer.FindGroup("UI"));
    }

    [Fact]
    public void Parameters_are_read_and_written_by_name_and_unknown_names_answer_false()
    {
        var mixer = new AudioMixer();
        var changes = new List<(string, float)>();
        mixer.ParameterChanged += (n, v) => changes.Add((n, v));
        Assert.True(mixer.GetParameter("MusicVolume", out float db));
        Assert.Equal(0f, db);

        Assert.True(mixer.SetParameter("MusicVolume", -1000f));
        Assert.True(mixer.GetParameter("MusicVolume", out db));
        // Low values are stored as given and not raised to the silence threshold; only the gain
        // conversion treats them as zero.
        Assert.Equal(-1000f, db);

        // Names are case-sensitive, and NaN is refused even for a known name.
        Assert.False(mixer.SetParameter("musicvolume", -3f));
        Assert.False(mixer.GetParameter("EffectsVolume", out _));
        Assert.False(mixer.SetParameter("SfxVolume", float.NaN));
        Assert.True(mixer.SetParameter("SfxVolume", 99f));
        Assert.True(mixer.GetParameter("SfxVolume", out db));
        Assert.Equal(AudioMixer.MaxDecibels, db);
        // Refused writes raise no event, and the event carries the clamped value, 20 rather than
        // the 99 asked for.
        Assert.Equal(new[] { ("MusicVolume", -1000f), ("SfxVolume", 20f) }, changes);
    }

    [Fact]
    public void The_device_gain_follows_the_source_volume_and_the_mixer_parameters()
    {
        var (engine, device, audio) = Boot();
        using var _ = engine;
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = Clip(2f);
        source.Output = audio.Mixer.Sfx;
        source.Volume = 0.5f;
        source.Play();
        int voice = Assert.Single(device.Voices).Key;
        Assert.Equal(0.5f, device.Voices[voice].Gain, 4);

        audio.Mixer.SetParameter(AudioMixer.SfxVolume, -6.0206f);
        engine.Step();
        Assert.Equal(0.25f, device.Voices[voice].Gain, 4);

        audio.Mixer.SetParameter(AudioMixer.MasterVolume, -6.0206f);
        // The music parameter is changed as a control: the source plays through Sfx, so only the
        // master's half may show, 0.25 × 0.5 = 0.125.
        audio.Mixer.SetParameter(AudioMixer.MusicVolume, -1000f);
        engine.Step();
        Assert.Equal(0.125f, device.Voices[voice].Gain, 4);

        audio.Mixer.SetParameter(AudioMixer.SfxVolume, -1000f);
        engine.Step();
        Assert.Equal(0f, device.Voices[voice].Gain);
        // Silence is not an end: a voice at zero gain keeps running.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_source_plays_several_voices_of_one_clip_and_stop_ends_them_all()
    {
        var (engine, device, audio) = Boot();
        using var _ = engine;
        var clip = Clip(1f);
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        source.PlayOneShot(clip);
        source.PlayOneShot(clip, 0.5f);
        Assert.Equal(3, source.VoiceCount);
        Assert.Single(device.Clips);
        Assert.Equal(3, device.Voices.Count);

        // Playing again replaces only the voice begun by the earlier Play; the two one-shots go
        // on, so the count stays 3 with one stop recorded.
        source.Play();
        Assert.Equal(3, source.VoiceCount);
        Assert.Single(device.Stopped);

        source.Stop();
        Assert.Equal(0, source.VoiceCount);
        Assert.Equal(0, audio.VoiceCount);
        Assert.Empty(device.Voices);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_voice_ends_after_its_clip_in_real_time_and_a_loop_plays_on()
    {
        var (engine, device, audio) = Boot();
        using var _ = engine;
        // With game time frozen, any progress below must come from real time.
        Time.TimeScale = 0f;
        var once = new SceneObject("once").AddComponent<AudioSource>();
        once.Clip = Clip(0.5f);
        once.Play();
        var looping = new SceneObject("loop").AddComponent<AudioSource>();
        looping.Clip = Clip(0.5f);
        looping.Loop = true;
        looping.Play();

        // The frame a voice starts in counts as its start; each later frame moves it on.
        engine.Step(4, 0.125f);
        Assert.True(once.IsPlaying);
        // Four frames count as three steps of 0.125 s, 0.375 s in all; the fifth reaches 0.5 s and
        // ends the voice.
        Assert.Equal(0.375f, once.Time, 4);
        engine.Step(1, 0.125f);
        Assert.False(once.IsPlaying);
        Assert.True(looping.IsPlaying);
        engine.Step(3, 0.125f);
        Assert.True(looping.IsPlaying);
        // Eight frames make 0.875 s of playback, which wraps past the 0.5 s clip to 0.375 s.
        Assert.Equal(0.375f, looping.Time, 4);
        Assert.Single(device.Voices);
        Assert.Equal(1, audio.VoiceCount);
    }

    [Fact]
    public void Pitch_speeds_up_playback()
    {
        var (engine, _, _) = Boot();
        using var e = engine;
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        source.Pitch = 2f;
        source.Play();
        engine.Step(4, 0.125f);
        // Three counted frames of 0.125 s at double pitch cover 0.75 s of the clip.
        Assert.Equal(0.75f, source.Time, 4);
        engine.Step(2, 0.125f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_it_and_a_disabled_one_does_not_start()
    {
        var (engine, device, _) = Boot();
        using var _ = engine;
        var obj = new SceneObject("s");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        source.Play();
        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Voices);

        using var capture = Log.Capture();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(capture.Contains("disabled audio source", LogLevel.Warning));

        obj.SetActive(true);
        source.Play();
        // The source is playing again here, so the empty device proves that destroying it stops
        // the voice without waiting for a step.
        obj.Destroy();
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void Beyond_the_voice_limit_the_oldest_voice_that_does_not_loop_gives_way()
    {
        var (engine, _, audio) = Boot();
        using var _ = engine;
        audio.MaxVoices = 3;
        // The loop is started first, so it is the oldest voice; choosing by age alone would end it
        // instead of "first".
        var loop = audio.Play(Clip(1f, "loop"), audio.Mixer.Music, loop: true);
        var first = audio.Play(Clip(1f, "first"), audio.Mixer.Sfx);
        var second = audio.Play(Clip(1f, "second"), audio.Mixer.Sfx);
        var third = audio.Play(Clip(1f, "third"), audio.Mixer.Sfx);
        Assert.Equal(3, audio.VoiceCount);
        Assert.True(loop!.IsPlaying);
        Assert.False(first!.IsPlaying);
        Assert.True(second!.IsPlaying && third!.IsPlaying);
    }

    [Fact]
    public void Music_streams_through_the_music_group_loops_and_is_replaced_by_the_next_track()
    {
        var (engine, device, audio) = Boot();
        using var _ = engine;
        audio.Mixer.SetParameter(AudioMixer.MusicVolume, -6.0206f);
        var bed = Synth.MusicBed(secondsPerChord: 0.5f);
        audio.Music.Play(bed);
        var (clip, gain, _) = Assert.Single(device.Streams).Value;
        Assert.Same(bed, clip);
        Assert.Equal(0.5f, gain, 4);

        engine.Step(21, 0.125f);
        Assert.True(audio.Music.IsPlaying);
        // Twenty counted frames make 2.5 s, so a position of 0.5 s shows that the bed has wrapped
        // round.
        Assert.Equal(0.5f, audio.Music.Time, 3);

        audio.Mixer.SetParameter(AudioMixer.MusicVolume, -1000f);
        engine.Step();
        Assert.Equal(0f, device.Streams.Single().Value.Gain);

        var other = Clip(0.25f);
        audio.Music.Play(other, loop: false);
        // A single remaining stream shows that the previous track was closed, not left playing
        // beneath the new one.
        Assert.Same(other, Assert.Single(device.Streams).Value.Clip);
        engine.Step(3, 0.125f);
        Assert.False(audio.Music.IsPlaying);
        Assert.Empty(device.Streams);
    }

    [Fact]
    public void A_device_change_is_passed_on_and_every_gain_is_sent_again()
    {
        var (engine, device, audio) = Boot();
        using var _ = engine;
        var heard = new List<bool>();
        audio.ConfigurationChanged += heard.Add;
        var voice = audio.Play(Clip(2f), audio.Mixer.UI, volume: 0.8f)!;
        int handle = device.Voices.Single().Key;
        // The recorded gain is spoiled on purpose. Otherwise the 0.8 from the start of the voice
        // would still be there and the check would pass without anything being sent again.
        device.Voices[handle] = device.Voices[handle] with { Gain = 0.123f };

        device.Change(true);
        engine.Step();
        Assert.Equal(new[] { true }, heard);
        Assert.Equal(0.8f, device.Voices[handle].Gain, 4);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void Headless_runs_play_through_the_null_device_with_the_same_timing()
    {
        using var engine = new TestEngine().BootEmpty();
        var audio = AudioSystem.Current;
        // No device is assigned here, so this is the one the engine boots with.
        Assert.IsType<NullAudioDevice>(audio.Device);
        var heard = new List<bool>();
        audio.ConfigurationChanged += heard.Add;
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = Clip(0.25f);
        source.Play();
        Assert.True(source.IsPlaying);
        // Two counted frames of 0.125 s reach the end of the 0.25 s clip, the same timing as with
        // the recording device.
        engine.Step(3, 0.125f);
        Assert.False(source.IsPlaying);

        ((NullAudioDevice)audio.Device).RaiseConfigurationChanged(false);
        Assert.Equal(new[] { false }, heard);
    }
}
