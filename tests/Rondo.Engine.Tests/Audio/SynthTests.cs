/*
 * Checks the clips that Synth generates by measuring their samples rather than comparing them with
 * stored audio. Pitch is judged by counting upward passes through zero, loudness by the clip's
 * peak, and joins by clip length. The last test goes past Synth to AudioClip itself and covers
 * what its constructor does with bad samples and a bad rate.
 */
using Rondo.Engine;

namespace Rondo.Engine.Tests.Audio;

public sealed class SynthTests
{
    private static int RisingZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
        {
            // Counting only the upward pass gives one hit per cycle. A sample of exactly zero
            // counts once, because the next pair no longer starts below zero.
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                n++;
            }
        }

        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void A_tone_has_its_length_pitch_and_envelope(Waveform wave)
    {
        var clip = Synth.Tone(440f, 0.5f, wave, attack: 0.01f, release: 0.1f, volume: 0.4f);
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        // 440 cycles per second for 0.5 s is 220 cycles. The margin of two allows for the clip's
        // start, which has no negative sample before it.
        Assert.InRange(RisingZeroCrossings(clip.Samples), 218, 222);
        Assert.InRange(clip.Peak, 0.2f, 0.4f);
        Assert.Equal(0f, clip.Samples[0], 3);
        Assert.Equal(0f, clip.Samples[^1], 3);
    }

    [Fact]
    public void A_sliding_tone_changes_pitch_along_the_way()
    {
        var clip = Synth.Tone(200f, 1f, endFrequency: 800f);
        int half = clip.Frames / 2;
        int low = RisingZeroCrossings(clip.Samples[..half]);
        int high = RisingZeroCrossings(clip.Samples[half..]);
        // An even slide from 200 to 800 Hz passes 500 Hz halfway, so the first half averages 350
        // Hz, or 175 cycles in 0.5 s. The second half averages 650 Hz, or 325 cycles.
        Assert.InRange(low, 170, 180);
        Assert.InRange(high, 320, 330);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_stays_in_range()
    {
        var a = Synth.Noise(0.2f, seed: 3, decay: 0.05f);
        var b = Synth.Noise(0.2f, seed: 3, decay: 0.05f);
        var c = Synth.Noise(0.2f, seed: 4, decay: 0.05f);
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.False(a.Samples.SequenceEqual(c.Samples));
        Assert.InRange(a.Peak, 0.01f, 1f);
    }

    [Fact]
    public void Mixing_and_joining_keep_the_longest_length_and_never_clip()
    {
        var loud = Synth.Tone(220f, 0.3f, volume: 1f);
        var mix = Synth.Mix(loud, loud, Synth.Tone(330f, 0.5f, volume: 1f));
        Assert.Equal(0.5f, mix.Length, 3);
        // Three full-volume tones overlap here, so a plain sum could go well past 1; the mix has
        // to hold its peak down.
        Assert.InRange(mix.Peak, 0.5f, 0.981f);

        var joined = Synth.Concat(loud, Synth.Silence(0.2f), loud);
        Assert.Equal(0.8f, joined.Length, 3);

        var placed = Synth.MixAt((0.25f, loud));
        Assert.Equal(0.55f, placed.Length, 3);
        // The only part starts at 0.25 s, so sample 100 lies in the silent lead-in, and the length
        // is 0.25 + 0.3 = 0.55 s.
        Assert.Equal(0f, placed.Samples[100]);

        Assert.Throws<ArgumentException>(() => Synth.Mix(loud, new AudioClip("other rate", new float[10], 22050)));
    }

    [Fact]
    public void Jingles_chords_and_clicks_are_ready_to_play()
    {
        foreach (var clip in new[] { Synth.Victory(), Synth.Defeat(), Synth.Click(), Synth.Chord(new[] { 261.6f, 329.6f, 392f }, 0.4f) })
        {
            Assert.InRange(clip.Length, 0.02f, 3f);
            Assert.InRange(clip.Peak, 0.05f, 1f);
        }
    }

    [Fact]
    public void The_music_bed_loops_without_a_seam()
    {
        var bed = Synth.MusicBed(secondsPerChord: 1f, volume: 0.3f);
        Assert.Equal(4f, bed.Length, 3);
        Assert.Equal(0.3f, bed.Peak, 3);
        var s = bed.Samples;

        // The jump from the last sample back to the first is no bigger than the largest step inside the clip.
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        }

        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep);
    }

    [Fact]
    public void Clip_samples_are_cleaned_of_bad_values()
    {
        var clip = new AudioClip("raw", new[] { 2f, float.NaN, -3f, 0.5f }, 8000);
        // Values beyond either end are clamped to 1 or -1, NaN becomes silence, and 0.5 passes
        // through unchanged.
        Assert.Equal(new[] { 1f, 0f, -1f, 0.5f }, clip.Samples.ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", new float[1], 0));
    }
}
