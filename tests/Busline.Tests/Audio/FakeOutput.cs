using Busline.Engine.Audio;

namespace Busline.Tests.Audio;

/// <summary>A sound device that records what the engine hands it, or refuses to open.</summary>
internal sealed class FakeOutput(bool opens, int framesPerCall = 256) : IAudioOutput
{
    public readonly List<float> Left = new();
    public readonly List<float> Right = new();
    public int Wanted = 1;
    public bool Closed;
    /// <summary>Keep what was played (off when only the engine's own work matters).</summary>
    public bool Record = true;

    public int sampleRate => 8000;

    public bool TryOpen(out string error)
    {
        error = opens ? "" : "no card";
        return opens;
    }

    /// <summary>Takes one buffer per frame, like a device draining at a steady pace.</summary>
    public int FramesWanted(double seconds)
    {
        if (Wanted <= 0) return 0;
        Wanted--;
        return framesPerCall;
    }

    public void Submit(float[] interleaved, int frames)
    {
        if (!Record) return;
        for (int i = 0; i < frames; i++)
        {
            Left.Add(interleaved[i * 2]);
            Right.Add(interleaved[i * 2 + 1]);
        }
    }

    public void Close() => Closed = true;

    /// <summary>Opens this fake as the engine's device for the length of a test.</summary>
    public IDisposable Install()
    {
        var old = AudioSystem.OutputFactory;
        AudioSystem.OutputFactory = () => this;
        AudioSystem.ForgetWarning();
        AudioSystem.OpenDevice();
        return new Restore(old);
    }

    private sealed class Restore(Func<IAudioOutput> old) : IDisposable
    {
        public void Dispose()
        {
            AudioSystem.CloseDevice();
            AudioSystem.OutputFactory = old;
        }
    }
}
