using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Busline.Engine.Audio;

/// <summary>
/// The real device: raylib's audio device with one stereo float stream. The main thread mixes a little ahead
/// into a ring; raylib's audio thread pulls exactly what the device needs from it through the stream callback,
/// so the device's period size never matters and an empty ring just plays silence.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int Rate = 44100;
    /// <summary>How far ahead of the device the main thread keeps the ring: about 40 ms.</summary>
    private const int TargetFrames = 1764;
    private const int RingFrames = 8192;

    // The callback is a static native entry point, so the ring it reads is static too (one device per process).
    private static readonly float[] Ring = new float[RingFrames * 2];
    private static long _written;
    private static long _read;

    private AudioStream _stream;
    private bool _deviceOpened;
    private bool _streamLoaded;
    private double _budget;

    public int sampleRate => Rate;

    public bool TryOpen(out string error)
    {
        AlsaQuiet.Apply();
        // raylib reports a missing device with warnings of its own; the engine logs its one clear line instead.
        // The window host runs raylib at warning level, which is put back straight after.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready)
        {
            error = "the audio device did not start";
            return false;
        }
        _deviceOpened = true;
        Volatile.Write(ref _written, 0);
        Volatile.Write(ref _read, 0);
        Raylib.SetAudioStreamBufferSizeDefault(512);
        _stream = Raylib.LoadAudioStream(Rate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Close();
            error = "the audio stream could not be created";
            return false;
        }
        _streamLoaded = true;
        Raylib.SetAudioStreamCallback(_stream, &Pull);
        Raylib.PlayAudioStream(_stream);
        _budget = TargetFrames;
        error = "";
        return true;
    }

    /// <summary>
    /// Tops the ring up to the target, but never faster than about real time: a device that swallows sound
    /// without playing it (a null sink) must not make the game's sound clock race ahead.
    /// </summary>
    public int FramesWanted(double seconds)
    {
        if (!_streamLoaded) return 0;
        _budget = Math.Min(_budget + seconds * Rate * 1.1, TargetFrames * 2);
        long queued = Volatile.Read(ref _written) - Volatile.Read(ref _read);
        int wanted = (int)Math.Min(TargetFrames - queued, _budget);
        return Math.Max(wanted, 0);
    }

    public void Submit(float[] interleaved, int frames)
    {
        long w = _written;
        for (int f = 0; f < frames; f++)
        {
            int slot = (int)((w + f) % RingFrames) * 2;
            Ring[slot] = interleaved[f * 2];
            Ring[slot + 1] = interleaved[f * 2 + 1];
        }
        Volatile.Write(ref _written, w + frames);
        _budget -= frames;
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

    /// <summary>raylib's audio thread: copies what is queued, silence for the rest.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(void* buffer, uint frames)
    {
        var output = (float*)buffer;
        long r = Volatile.Read(ref _read);
        long available = Volatile.Read(ref _written) - r;
        long n = Math.Min(available, frames);
        for (long f = 0; f < n; f++)
        {
            int slot = (int)((r + f) % RingFrames) * 2;
            output[f * 2] = Ring[slot];
            output[f * 2 + 1] = Ring[slot + 1];
        }
        for (long f = n; f < frames; f++)
        {
            output[f * 2] = 0f;
            output[f * 2 + 1] = 0f;
        }
        Volatile.Write(ref _read, r + n);
    }
}
