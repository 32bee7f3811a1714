/*
 * Plays the engine's clips and music on the raylib device, handing out integer handles for clips,
 * voices and streams from one counter, with 0 for failure. LoadClip uploads a clip once; PlayVoice
 * then takes one of its sounds through FreeSlot and records the voice both in _voices and in the
 * clip's slot, so a handle goes dead once its slot passes to a later voice. Music goes through
 * OpenStream, which fills the stream before starting it. Update has to run each frame to keep
 * streams filled and loops going, and OnClosing releases everything while the device is still
 * ready.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Rondo.Engine.Raylib;

/// <summary>
/// The playback half of the raylib sound device: synthesised clips become raylib sounds (uploaded as 32-bit float
/// wave data), each clip gets extra voices as sound aliases that share its samples, looping voices are restarted
/// when they run out, and music plays as an audio stream refilled from the clip every frame. Main thread only.
/// </summary>
public sealed partial class RaylibAudioDevice
{
    /// <summary>Voices of one clip at once (the sound itself plus aliases); a further voice takes the oldest one's place.</summary>
    private const int MaxVoicesPerClip = 8;

    /// <summary>Frames per refill of a music stream (two such buffers are queued: about 0.2 s at 44.1 kHz).</summary>
    private const int StreamChunkFrames = 4096;

    private readonly Dictionary<int, LoadedClip> _clips = new();
    private readonly Dictionary<int, VoiceSlot> _voices = new();
    private readonly Dictionary<int, MusicFeed> _streams = new();
    /// <summary>
    /// Scratch for Refill, shared by the streams: it is overwritten in full before each upload, so
    /// nothing carries over between them.
    /// </summary>
    private readonly float[] _chunk = new float[StreamChunkFrames];
    private int _nextHandle;
    /// <summary>
    /// Grows by one per started voice; FreeSlot compares these numbers to find the voice started
    /// longest ago.
    /// </summary>
    private long _playOrder;

    public unsafe int LoadClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsReady || clip.Frames == 0)
        {
            return 0;
        }

        Sound sound;
        fixed (float* samples = clip.Data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };

            // Raylib converts and copies the samples into the sound's own buffer.
            sound = RL.LoadSoundFromWave(wave);
        }

        if (!RL.IsSoundValid(sound))
        {
            Log.Warning($"The sound device could not load '{clip.Name}'.");
            return 0;
        }

        int id = ++_nextHandle;
        _clips[id] = new LoadedClip(sound);
        return id;
    }

    public void UnloadClip(int clip)
    {
        if (!_clips.Remove(clip, out var loaded))
        {
            return;
        }

        // The clip's voices are forgotten before its sounds go, so Update and SetVoice cannot
        // reach an unloaded sound. The keys are copied to a list because the loop removes from the
        // dictionary being queried.
        foreach (var voice in _voices.Where(v => v.Value.Clip == loaded).Select(v => v.Key).ToList())
        {
            _voices.Remove(voice);
        }

        if (!IsReady)
        {
            return;
        }

        // Aliases go before the sound at index 0, which owns the samples they play from.
        for (int i = 1; i < loaded.Sounds.Count; i++)
        {
            RL.StopSound(loaded.Sounds[i]);
            RL.UnloadSoundAlias(loaded.Sounds[i]);
        }

        RL.StopSound(loaded.Sounds[0]);
        RL.UnloadSound(loaded.Sounds[0]);
    }

    public int PlayVoice(int clip, float gain, float pitch, bool loop)
    {
        if (!IsReady || !_clips.TryGetValue(clip, out var loaded))
        {
            return 0;
        }

        int slot = FreeSlot(loaded);
        var sound = loaded.Sounds[slot];
        int id = ++_nextHandle;
        // The slot may still name a voice that has finished or is being cut off. Dropping it makes
        // SetVoice and StopVoice ignore the old handle instead of acting on the new sound.
        if (loaded.SlotVoice[slot] != 0)
        {
            _voices.Remove(loaded.SlotVoice[slot]);
        }

        loaded.SlotVoice[slot] = id;
        loaded.SlotOrder[slot] = ++_playOrder;
        _voices[id] = new VoiceSlot(loaded, slot, loop);
        RL.StopSound(sound);
        RL.SetSoundVolume(sound, Math.Clamp(gain, 0f, 1f));
        RL.SetSoundPitch(sound, pitch);
        RL.PlaySound(sound);
        return id;
    }

    public void SetVoice(int voice, float gain, float pitch)
    {
        if (!IsReady || !TryGetSound(voice, out var sound))
        {
            return;
        }

        RL.SetSoundVolume(sound, Math.Clamp(gain, 0f, 1f));
        RL.SetSoundPitch(sound, pitch);
    }

    public void StopVoice(int voice)
    {
        // A one-shot that has run out stays in _voices until it is stopped, its slot is reused or
        // its clip is unloaded, so a late stop still finds it and frees the slot.
        if (!_voices.Remove(voice, out var slot))
        {
            return;
        }

        if (slot.Clip.SlotVoice[slot.Slot] == voice)
        {
            slot.Clip.SlotVoice[slot.Slot] = 0;
            if (IsReady)
            {
                RL.StopSound(slot.Clip.Sounds[slot.Slot]);
            }
        }
    }

    public unsafe int OpenStream(AudioClip clip, bool loop, float gain)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsReady || clip.Frames == 0)
        {
            return 0;
        }

        // raylib reads this global size while creating a stream, so it is set just around the
        // call; 0 brings back raylib's own default.
        RL.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
        var stream = RL.LoadAudioStream((uint)clip.SampleRate, 32, 1);
        RL.SetAudioStreamBufferSizeDefault(0);
        if (!RL.IsAudioStreamValid(stream))
        {
            Log.Warning($"The sound device could not open a stream for '{clip.Name}'.");
            return 0;
        }

        var feed = new MusicFeed(stream, clip, loop);
        Refill(feed);
        RL.SetAudioStreamVolume(stream, Math.Clamp(gain, 0f, 1f));
        RL.PlayAudioStream(stream);
        int id = ++_nextHandle;
        _streams[id] = feed;
        return id;
    }

    public void SetStream(int stream, float gain, bool paused)
    {
        if (!IsReady || !_streams.TryGetValue(stream, out var feed))
        {
            return;
        }

        RL.SetAudioStreamVolume(feed.Stream, Math.Clamp(gain, 0f, 1f));
        // Pause and resume are sent only on a change, so a caller may repeat the same state every
        // frame.
        if (paused != feed.Paused)
        {
            feed.Paused = paused;
            if (paused)
            {
                RL.PauseAudioStream(feed.Stream);
            }
            else
            {
                RL.ResumeAudioStream(feed.Stream);
            }
        }
    }

    public void CloseStream(int stream)
    {
        // The removal is tested first, so the handle is forgotten even when the device is not
        // ready and the native calls are skipped.
        if (!_streams.Remove(stream, out var feed) || !IsReady)
        {
            return;
        }

        RL.StopAudioStream(feed.Stream);
        RL.UnloadAudioStream(feed.Stream);
    }

    /// <summary>Once per frame: restart looping voices that ran out and refill the music streams.</summary>
    public void Update()
    {
        if (!IsReady)
        {
            return;
        }

        foreach (var (id, slot) in _voices)
        {
            if (slot.Loop && slot.Clip.SlotVoice[slot.Slot] == id)
            {
                var sound = slot.Clip.Sounds[slot.Slot];
                // A raylib sound plays once, so a loop is made by starting it again at the first
                // update after it ends.
                if (!RL.IsSoundPlaying(sound))
                {
                    RL.PlaySound(sound);
                }
            }
        }

        foreach (var feed in _streams.Values)
        {
            if (!feed.Paused)
            {
                Refill(feed);
            }
        }
    }

    /// <summary>
    /// Close calls this before it clears _open. CloseStream and UnloadClip skip their native
    /// unloading once IsReady is false, so that order matters.
    /// </summary>
    partial void OnClosing() => ReleasePlayback();

    /// <summary>Stops and frees every sound, alias and stream; to be called before the audio device closes.</summary>
    public void ReleasePlayback()
    {
        foreach (int stream in _streams.Keys.ToList())
        {
            CloseStream(stream);
        }

        foreach (int clip in _clips.Keys.ToList())
        {
            UnloadClip(clip);
        }

        _voices.Clear();
    }

    /// <summary>
    /// Picks a slot for a new voice: an unassigned one or a finished one-shot, then a new alias
    /// while the clip has fewer than eight sounds, then the slot started longest ago, even if it
    /// loops. With eight busy slots numbered 11 to 18 in SlotOrder, 11 is taken and becomes 19,
    /// last in line.
    /// </summary>
    private int FreeSlot(LoadedClip clip)
    {
        for (int i = 0; i < clip.Sounds.Count; i++)
        {
            int voice = clip.SlotVoice[i];
            if (voice == 0)
            {
                return i;
            }

            // A loop that has just run out is silent until Update restarts it, so silence alone
            // does not free its slot.
            bool looping = _voices.TryGetValue(voice, out var v) && v.Loop;
            if (!looping && !RL.IsSoundPlaying(clip.Sounds[i]))
            {
                return i;
            }
        }

        if (clip.Sounds.Count < MaxVoicesPerClip)
        {
            var alias = RL.LoadSoundAlias(clip.Sounds[0]);
            if (RL.IsSoundValid(alias))
            {
                clip.Add(alias);
                return clip.Sounds.Count - 1;
            }
        }

        int oldest = 0;
        for (int i = 1; i < clip.Sounds.Count; i++)
        {
            if (clip.SlotOrder[i] < clip.SlotOrder[oldest])
            {
                oldest = i;
            }
        }

        return oldest;
    }

    private bool TryGetSound(int voice, out Sound sound)
    {
        if (_voices.TryGetValue(voice, out var slot) && slot.Clip.SlotVoice[slot.Slot] == voice)
        {
            sound = slot.Clip.Sounds[slot.Slot];
            return true;
        }

        sound = default;
        return false;
    }

    /// <summary>Fills each stream buffer that has been played with the next frames of the clip (wrapping when looping, silence after the end).</summary>
    private unsafe void Refill(MusicFeed feed)
    {
        var samples = feed.Clip.Data;
        // Caps one call at four chunks, 16384 samples, however often the stream reports a free
        // buffer.
        int guard = 0;
        while (RL.IsAudioStreamProcessed(feed.Stream) && guard++ < 4)
        {
            for (int i = 0; i < StreamChunkFrames; i++)
            {
                // With 5000 samples, the second chunk copies the last 904; a loop then goes back
                // to 0 and copies 3192 more, while a one-off clip pads with 3192 zeros.
                if (feed.Cursor >= samples.Length)
                {
                    if (feed.Loop)
                    {
                        feed.Cursor = 0;
                    }
                    else
                    {
                        _chunk[i] = 0f;
                        continue;
                    }
                }

                _chunk[i] = samples[feed.Cursor++];
            }

            fixed (float* p = _chunk)
            {
                RL.UpdateAudioStream(feed.Stream, p, StreamChunkFrames);
            }
        }
    }

    /// <summary>
    /// The three lists run in parallel, one entry per slot, and grow together in Add. Index 0 is
    /// the uploaded sound; later entries are its aliases.
    /// </summary>
    private sealed class LoadedClip
    {
        public LoadedClip(Sound sound) => Add(sound);

        public List<Sound> Sounds { get; } = new();

        /// <summary>Which voice each sound plays (0 for none).</summary>
        public List<int> SlotVoice { get; } = new();

        public List<long> SlotOrder { get; } = new();

        public void Add(Sound sound)
        {
            Sounds.Add(sound);
            SlotVoice.Add(0);
            SlotOrder.Add(0);
        }
    }

    private readonly record struct VoiceSlot(LoadedClip Clip, int Slot, bool Loop);

    private sealed class MusicFeed
    {
        public MusicFeed(AudioStream stream, AudioClip clip, bool loop)
        {
            Stream = stream;
            Clip = clip;
            Loop = loop;
        }

        public AudioStream Stream { get; }

        public AudioClip Clip { get; }

        public bool Loop { get; }

        /// <summary>
        /// Index of the next sample to copy. Without looping it stays at the clip's length, so the
        /// stream plays silence until CloseStream.
        /// </summary>
        public int Cursor { get; set; }

        public bool Paused { get; set; }
    }
}
