namespace Busline.Engine.Audio;

/// <summary>A group of a mixer that sources are routed to; its level is the exposed parameter it names.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        this.volumeParameter = volumeParameter;
    }

    public AudioMixer audioMixer { get; }
    public string name { get; }
    public AudioMixerGroup? parent { get; }

    /// <summary>Name of the exposed parameter (dB) that sets this group's level; null = fixed at 0 dB.</summary>
    public string? volumeParameter { get; }

    /// <summary>Linear gain of this group and every group above it.</summary>
    public float gain
    {
        get
        {
            float g = 1f;
            for (var group = this; group != null; group = group.parent) g *= audioMixer.LinearOf(group.volumeParameter);
            return g;
        }
    }

    public override string ToString() => $"{audioMixer.name}/{name}";
}
