using Raylib_cs;

namespace Busline.Engine.Audio;

/// <summary>The real device: raylib's audio device with one stereo float stream fed from the engine's mix.</summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames per stream buffer (two buffers): about 23 ms each at 44.1 kHz.</summary>
    private const int BufferFrames = 1024;

    private AudioStream _stream;
    private bool _deviceOpened;
    private bool _streamLoaded;

    public int sampleRate => 44100;

    public bool TryOpen(out string error)
    {
        Raylib.InitAudioDevice();
        _deviceOpened = true;
        if (!Raylib.IsAudioDeviceReady())
        {
            Close();
            error = "the audio device did not start";
            return false;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Close();
            error = "the audio stream could not be created";
            return false;
        }
        _streamLoaded = true;
        Raylib.PlayAudioStream(_stream);
        error = "";
        return true;
    }

    public int FramesWanted() => _streamLoaded && Raylib.IsAudioStreamProcessed(_stream) ? BufferFrames : 0;

    public void Submit(float[] interleaved, int frames)
    {
        if (!_streamLoaded) return;
        fixed (float* p = interleaved) Raylib.UpdateAudioStream(_stream, p, frames);
    }

    public void Close()
    {
        if (_streamLoaded)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _streamLoaded = false;
        }
        if (_deviceOpened)
        {
            Raylib.CloseAudioDevice();
            _deviceOpened = false;
        }
    }
}
