namespace Rondo.Engine;

/// <summary>A mono sound: float samples (−1..1) at a sample rate, with a name for logs and lookups.</summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        }

        Name = name ?? string.Empty;
        _samples = samples;
        SampleRate = sampleRate;
        for (int i = 0; i < _samples.Length; i++)
        {
            float s = _samples[i];
            _samples[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
    }

    public string Name { get; set; }

    public int SampleRate { get; }

    /// <summary>Samples per channel; clips are mono.</summary>
    public int Frames => _samples.Length;

    public int Channels => 1;

    /// <summary>Seconds.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The sample array itself, for devices that upload it (not to be changed).</summary>
    internal float[] Data => _samples;

    public float Peak
    {
        get
        {
            float peak = 0;
            foreach (float s in _samples)
            {
                peak = MathF.Max(peak, MathF.Abs(s));
            }

            return peak;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
