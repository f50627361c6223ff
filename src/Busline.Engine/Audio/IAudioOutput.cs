namespace Busline.Engine.Audio;

/// <summary>Where mixed sound goes: a stereo float stream at <see cref="sampleRate"/>.</summary>
internal interface IAudioOutput
{
    int sampleRate { get; }

    /// <summary>Opens the device; false (with a reason) when there is none.</summary>
    bool TryOpen(out string error);

    /// <summary>Frames the device can take now in one <see cref="Submit"/>, 0 when its buffers are full.</summary>
    int FramesWanted();

    /// <summary>Hands <paramref name="frames"/> interleaved stereo frames to the device.</summary>
    void Submit(float[] interleaved, int frames);

    void Close();
}
