namespace Busline.Engine.Audio;

/// <summary>
/// A piece of sound held in memory as float PCM samples in -1..1, interleaved when stereo.
/// Clips are immutable once created; sources only read them.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
        this.channels = channels;
        frames = samples.Length / channels;
        length = (float)((double)frames / sampleRate);
    }

    public string name { get; }

    /// <summary>Interleaved samples (left, right, left, ... for stereo).</summary>
    public float[] samples { get; }

    public int sampleRate { get; }
    public int channels { get; }

    /// <summary>Samples per channel.</summary>
    public int frames { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float length { get; }

    /// <summary>Wraps <paramref name="samples"/> (not copied) as a clip. Mono or stereo only.</summary>
    public static AudioClip Create(string name, float[] samples, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono or stereo");
        if (sampleRate < 1000 || sampleRate > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must lie in 1000..192000 Hz");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"clip '{name}': {samples.Length} samples do not split into {channels} channels", nameof(samples));
        return new AudioClip(name, samples, sampleRate, channels);
    }

    public override string ToString() => $"{name} ({length:0.###} s, {sampleRate} Hz, {channels} ch)";
}
