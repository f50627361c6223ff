namespace Busline.Engine.Audio;

/// <summary>One clip being played by a source: the main clip or a one-shot.</summary>
internal sealed class AudioVoice
{
    public AudioClip clip = null!;
    /// <summary>Read position in clip frames (fractional when the pitch is not 1).</summary>
    public double position;
    public bool loop;
    /// <summary>One-shot volume scale; 1 for the main clip.</summary>
    public float scale = 1f;
    /// <summary>Gain used at the end of the last mixed buffer, so level changes ramp instead of clicking.</summary>
    public float lastGain = -1f;

    public void Start(AudioClip c, bool looping, float volumeScale)
    {
        clip = c;
        position = 0;
        loop = looping;
        scale = volumeScale;
        lastGain = -1f;
    }

    /// <summary>Moves the read position on by <paramref name="clipFrames"/>; false once a one-time clip has ended.</summary>
    public bool Advance(double clipFrames)
    {
        position += clipFrames;
        int frames = clip.frames;
        if (position < frames) return true;
        if (!loop || frames == 0) return false;
        position %= frames;
        return true;
    }
}
