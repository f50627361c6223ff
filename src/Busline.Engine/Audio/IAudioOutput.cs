namespace Busline.Engine.Audio;

/// <summary>Where mixed sound goes: a stereo float stream at <see cref="sampleRate"/>.</summary>
internal interface IAudioOutput
{
    int sampleRate { get; }

    /// <summary>Opens the device; false (with a reason) when there is none.</summary>
    bool TryOpen(out string error);

    /// <summary>Frames to mix now for one <see cref="Submit"/>, 0 when the device is far enough ahead; <paramref name="seconds"/> of real time passed since the last call.</summary>
    int FramesWanted(double seconds);

    /// <summary>Hands <paramref name="frames"/> interleaved stereo frames to the device.</summary>
    void Submit(float[] interleaved, int frames);

    void Close();
}
