namespace Rondo.Engine;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,

    /// <summary>White noise (the frequency is ignored).</summary>
    Noise,
}

/// <summary>
/// Makes the game's sounds at start: tones with attack and release, noise bursts, clicks, chords, jingles and a
/// looping music bed, as mono clips at <see cref="SampleRate"/>. Noise comes from its own seeded generator, so a
/// clip is the same on every run and making sounds never disturbs the game's random source.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>The frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// A tone of <paramref name="duration"/> seconds that rises over <paramref name="attack"/> seconds and fades over
    /// the last <paramref name="release"/> seconds; with <paramref name="endFrequency"/> its pitch slides there.
    /// </summary>
    public static AudioClip Tone(float frequency, float duration, Waveform wave = Waveform.Sine, float attack = 0.005f,
        float release = 0.05f, float volume = 0.5f, float? endFrequency = null, string? name = null)
    {
        int frames = Frames(duration);
        var data = new float[frames];
        var noise = new Random(NoiseSeed(frequency, duration));
        float end = endFrequency ?? frequency;
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            float u = frames > 1 ? (float)i / (frames - 1) : 0f;
            float f = frequency + (end - frequency) * u;
            data[i] = Oscillator(wave, phase, noise) * Envelope(i, frames, attack, release) * volume;
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
        }

        return new AudioClip(name ?? $"tone {frequency:0}", data, SampleRate);
    }

    /// <summary>
    /// A noise burst; <paramref name="brightness"/> (0..1) opens a simple low-pass filter from dull to bright, and a
    /// falling <paramref name="decay"/> (seconds to fall by about two thirds) shapes hits and explosions.
    /// </summary>
    public static AudioClip Noise(float duration, float attack = 0.002f, float release = 0.05f, float volume = 0.5f,
        float brightness = 0.6f, float? decay = null, int seed = 1, string? name = null)
    {
        int frames = Frames(duration);
        var data = new float[frames];
        var random = new Random(seed);
        float alpha = Math.Clamp(brightness, 0.01f, 1f);
        alpha *= alpha;
        float low = 0;
        for (int i = 0; i < frames; i++)
        {
            float white = (float)(random.NextDouble() * 2 - 1);
            low += alpha * (white - low);
            float shape = decay is float d && d > 0 ? MathF.Exp(-(float)i / SampleRate / d) : 1f;
            data[i] = low * shape * Envelope(i, frames, attack, release) * volume / MathF.Max(0.35f, MathF.Sqrt(alpha));
        }

        return new AudioClip(name ?? "noise", data, SampleRate);
    }

    /// <summary>A short tick: a quickly decaying high tone with a breath of noise, for buttons.</summary>
    public static AudioClip Click(float volume = 0.5f, float frequency = 1800f, float duration = 0.03f, string? name = null)
    {
        var tone = Tone(frequency, duration, Waveform.Sine, 0.0005f, duration * 0.8f, volume, frequency * 0.6f);
        var tick = Noise(duration * 0.4f, 0.0002f, duration * 0.3f, volume * 0.5f, 0.9f, decay: duration * 0.15f, seed: 7);
        var clip = Mix(tone, tick);
        clip.Name = name ?? "click";
        return clip;
    }

    /// <summary>Several tones at once (each at the given volume divided among them).</summary>
    public static AudioClip Chord(IReadOnlyList<float> frequencies, float duration, Waveform wave = Waveform.Sine,
        float attack = 0.01f, float release = 0.2f, float volume = 0.5f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(frequencies);
        if (frequencies.Count == 0)
        {
            return Silence(duration, name ?? "chord");
        }

        float each = volume / MathF.Sqrt(frequencies.Count) / 1.2f;
        var clip = Mix(frequencies.Select(f => Tone(f, duration, wave, attack, release, each)).ToArray());
        clip.Name = name ?? "chord";
        return clip;
    }

    /// <summary>Clips played together from their starts; the result is as long as the longest and scaled down if it would clip.</summary>
    public static AudioClip Mix(params AudioClip[] clips) => MixAt(clips.Select(c => (0f, c)).ToArray());

    /// <summary>Clips placed at start times (seconds) and mixed.</summary>
    public static AudioClip MixAt(params (float Start, AudioClip Clip)[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        int rate = CheckRates(parts.Select(p => p.Clip));
        int frames = 0;
        foreach (var (start, clip) in parts)
        {
            frames = Math.Max(frames, Frames(start, rate) + clip.Frames);
        }

        var data = new float[frames];
        foreach (var (start, clip) in parts)
        {
            int offset = Frames(start, rate);
            var s = clip.Samples;
            for (int i = 0; i < s.Length; i++)
            {
                data[offset + i] += s[i];
            }
        }

        Normalise(data, 0.98f);
        return new AudioClip("mix", data, rate);
    }

    /// <summary>Clips one after the other.</summary>
    public static AudioClip Concat(params AudioClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        int rate = CheckRates(clips);
        var data = new float[clips.Sum(c => c.Frames)];
        int at = 0;
        foreach (var c in clips)
        {
            c.Samples.CopyTo(data.AsSpan(at));
            at += c.Frames;
        }

        return new AudioClip("concat", data, rate);
    }

    public static AudioClip Silence(float duration, string? name = null) => new(name ?? "silence", new float[Frames(duration)], SampleRate);

    /// <summary>A bright rising arpeggio landing on a major chord.</summary>
    public static AudioClip Victory(float volume = 0.5f)
    {
        int[] notes = { 72, 76, 79, 84 };
        var parts = new List<(float, AudioClip)>();
        for (int i = 0; i < notes.Length; i++)
        {
            parts.Add((i * 0.11f, Tone(Note(notes[i]), 0.22f, Waveform.Triangle, 0.004f, 0.12f, volume * 0.8f)));
        }

        parts.Add((0.44f, Chord(new[] { Note(72), Note(76), Note(79), Note(84) }, 0.9f, Waveform.Triangle, 0.01f, 0.6f, volume)));
        parts.Add((0.44f, Tone(Note(48), 0.9f, Waveform.Sine, 0.01f, 0.6f, volume * 0.6f)));
        var clip = MixAt(parts.ToArray());
        clip.Name = "victory";
        return clip;
    }

    /// <summary>A slow falling line landing on a low minor chord.</summary>
    public static AudioClip Defeat(float volume = 0.5f)
    {
        int[] notes = { 67, 63, 60 };
        var parts = new List<(float, AudioClip)>();
        for (int i = 0; i < notes.Length; i++)
        {
            parts.Add((i * 0.22f, Tone(Note(notes[i]), 0.3f, Waveform.Triangle, 0.01f, 0.18f, volume * 0.7f, Note(notes[i]) * 0.985f)));
        }

        parts.Add((0.66f, Chord(new[] { Note(48), Note(51), Note(55) }, 1.1f, Waveform.Triangle, 0.02f, 0.8f, volume)));
        var clip = MixAt(parts.ToArray());
        clip.Name = "defeat";
        return clip;
    }

    /// <summary>
    /// A soft music bed that loops without a seam: a pad of chords (C, A minor, F, G by default, one per
    /// <paramref name="secondsPerChord"/>), a low root and a gentle plucked arpeggio. Notes that ring past the end
    /// wrap round to the start, so the last chord fades into the first.
    /// </summary>
    public static AudioClip MusicBed(float secondsPerChord = 2.4f, float volume = 0.3f, IReadOnlyList<int[]>? chords = null)
    {
        chords ??= new[] { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } };
        secondsPerChord = Math.Clamp(secondsPerChord, 0.5f, 10f);
        int bar = Frames(secondsPerChord);
        int total = bar * chords.Count;
        var data = new float[total];
        float overlap = 0.6f;
        for (int c = 0; c < chords.Count; c++)
        {
            int start = c * bar;
            var notes = chords[c];
            var pad = Chord(notes.Select(Note).ToArray(), secondsPerChord + overlap, Waveform.Triangle, overlap, overlap, 0.5f);
            var root = Tone(Note(notes[0] - 24), secondsPerChord + overlap, Waveform.Sine, overlap, overlap, 0.35f);
            AddWrapped(data, pad, start);
            AddWrapped(data, root, start);
            int plucks = 8;
            int[] order = { 0, 1, 2, 1, 0, 1, 2, 1 };
            for (int k = 0; k < plucks; k++)
            {
                int note = notes[order[k] % notes.Length] + 12;
                var pluck = Tone(Note(note), secondsPerChord / plucks * 1.8f, Waveform.Sine, 0.004f, secondsPerChord / plucks * 1.4f, 0.16f);
                AddWrapped(data, pluck, start + k * bar / plucks);
            }
        }

        Normalise(data, volume, always: true);
        return new AudioClip("music bed", data, SampleRate);
    }

    private static void AddWrapped(float[] data, AudioClip clip, int start)
    {
        var s = clip.Samples;
        for (int i = 0; i < s.Length; i++)
        {
            data[(start + i) % data.Length] += s[i];
        }
    }

    private static float Oscillator(Waveform wave, double phase, Random noise)
    {
        float p = (float)phase;
        return wave switch
        {
            Waveform.Sine => MathF.Sin(p * MathF.PI * 2f),
            Waveform.Square => p < 0.5f ? 0.6f : -0.6f,
            Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
            Waveform.Saw => (2f * p - 1f) * 0.7f,
            _ => (float)(noise.NextDouble() * 2 - 1),
        };
    }

    /// <summary>Smooth (raised-cosine) rise and fall, so nothing starts or stops with a click.</summary>
    private static float Envelope(int i, int frames, float attack, float release)
    {
        float t = (float)i / SampleRate;
        float remaining = (float)(frames - 1 - i) / SampleRate;
        float a = attack > 0 ? Math.Clamp(t / attack, 0f, 1f) : 1f;
        float r = release > 0 ? Math.Clamp(remaining / release, 0f, 1f) : 1f;
        float shape = MathF.Min(a, r);
        return 0.5f - 0.5f * MathF.Cos(shape * MathF.PI);
    }

    /// <summary>Scales the samples down to <paramref name="peak"/> when louder (or to exactly that peak when <paramref name="always"/>).</summary>
    private static void Normalise(float[] data, float peak, bool always = false)
    {
        float max = 0;
        foreach (float s in data)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if ((max > peak || always) && max > 0)
        {
            float k = peak / max;
            for (int i = 0; i < data.Length; i++)
            {
                data[i] *= k;
            }
        }
    }

    private static int CheckRates(IEnumerable<AudioClip> clips)
    {
        int rate = 0;
        foreach (var c in clips)
        {
            ArgumentNullException.ThrowIfNull(c);
            if (rate != 0 && c.SampleRate != rate)
            {
                throw new ArgumentException("Clips mixed or joined must share one sample rate.");
            }

            rate = c.SampleRate;
        }

        return rate == 0 ? SampleRate : rate;
    }

    private static int Frames(float seconds, int rate = SampleRate) =>
        float.IsFinite(seconds) && seconds > 0 ? (int)MathF.Round(Math.Min(seconds, 600f) * rate) : 0;

    private static int NoiseSeed(float frequency, float duration) => unchecked((int)(frequency * 1000f) * 31 + (int)(duration * 1000f));
}
