using Busline.Engine.Hosting;
using Busline.Engine.Logging;

namespace Busline.Engine.Audio;

/// <summary>
/// The sound side of the engine. Sources register here when they start playing; once a frame (after the
/// scene switches) their clocks move on and, when a device is open, their voices are mixed in software into
/// one stereo stream. The window host opens the device with <see cref="OpenDevice"/>; headless runs never do,
/// so they touch no sound library and keep only the bookkeeping.
/// </summary>
public static class AudioSystem
{
    public const string NoDeviceWarning = "No sound device could be opened; the game runs without sound.";

    /// <summary>Largest block mixed in one go (the mix buffer never grows past it).</summary>
    private const int MaxMixFrames = 4096;
    /// <summary>Frames over which a cut-off voice fades out (about 10 ms).</summary>
    private const int FadeFrames = 480;

    private static readonly List<AudioSource> _sources = new();
    private static readonly List<(AudioVoice Voice, float Pitch)> _releases = new();
    private static readonly Stack<AudioVoice> _releasePool = new();
    private static readonly Upkeep _upkeep = new();
    private static IAudioOutput? _output;
    private static float[] _mix = Array.Empty<float>();
    private static bool _warned;
    private static bool _wired;

    /// <summary>Makes the device for <see cref="OpenDevice"/>; tests swap in fakes.</summary>
    internal static Func<IAudioOutput> OutputFactory = () => new RaylibAudioOutput();

    static AudioSystem() => EnsureRegistered();

    /// <summary>True when mixed sound reaches a real device.</summary>
    public static bool DeviceOpen => _output != null;

    /// <summary>Sources currently playing something (for tests and the report).</summary>
    public static int PlayingSourceCount
    {
        get
        {
            int n = 0;
            foreach (var s in _sources) if (s.isPlaying) n++;
            return n;
        }
    }

    internal static void EnsureRegistered()
    {
        if (_wired) return;
        _wired = true;
        GameLoop.Audio = _upkeep;
        GameLoop.WorldReset += OnWorldReset;
    }

    /// <summary>
    /// Opens the sound device. Call it only once a window exists. When no device can be opened the game goes
    /// on silently and one warning is logged (once per run, however often this is called).
    /// </summary>
    public static bool OpenDevice()
    {
        EnsureRegistered();
        if (_output != null) return true;
        IAudioOutput output;
        string error;
        bool ok;
        try
        {
            output = OutputFactory();
            ok = output.TryOpen(out error);
        }
        catch (Exception e)
        {
            output = null!;
            ok = false;
            error = e.Message;
        }
        if (!ok)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning(NoDeviceWarning);
                if (!string.IsNullOrEmpty(error)) Log.Info($"audio: {error}");
            }
            return false;
        }
        _output = output;
        Log.Info($"audio: device open, {output.sampleRate} Hz stereo");
        return true;
    }

    /// <summary>Closes the device (before the window closes); sources go on with their bookkeeping.</summary>
    public static void CloseDevice()
    {
        foreach (var (voice, _) in _releases) _releasePool.Push(voice);
        _releases.Clear();
        var output = _output;
        _output = null;
        try { output?.Close(); }
        catch (Exception e) { Log.Exception(e, "audio close"); }
    }

    /// <summary>Forgets that the missing-device warning was logged (tests of a fresh run).</summary>
    internal static void ForgetWarning() => _warned = false;

    /// <summary>
    /// A voice that was cut off (stopped, replaced): while a device is open, a copy of it fades out during the
    /// next mixed block so the cut does not click. Without a device there is nothing to hear, so nothing is kept.
    /// </summary>
    internal static void Release(AudioVoice voice, float pitch)
    {
        if (_output == null || voice.lastGain <= 0f || voice.clip == null) return;
        var copy = _releasePool.Count > 0 ? _releasePool.Pop() : new AudioVoice();
        copy.clip = voice.clip;
        copy.position = voice.position;
        copy.loop = voice.loop;
        copy.scale = 1f;
        copy.lastGain = voice.lastGain;
        _releases.Add((copy, pitch));
    }

    internal static void Register(AudioSource source)
    {
        EnsureRegistered();
        _sources.Add(source);
    }

    internal static void Unregister(AudioSource source) => _sources.Remove(source);

    internal static void Update()
    {
        if (_output != null)
        {
            double dt = Time.unscaledDeltaTime;
            for (int guard = 0; guard < 4; guard++)
            {
                int frames = Math.Min(_output.FramesWanted(dt), MaxMixFrames);
                if (frames <= 0) break;
                Mix(frames, _output.sampleRate);
                _output.Submit(_mix, frames);
                dt = 0;
            }
        }
        else if (!AudioListener.pause)
        {
            double dt = Time.unscaledDeltaTime;
            for (int i = _sources.Count - 1; i >= 0; i--)
            {
                var s = _sources[i];
                if (!Component.IsLive(s)) { Drop(i); continue; }
                s.Advance(dt);
            }
        }
        Prune();
    }

    /// <summary>
    /// Mixes the next <paramref name="frames"/> stereo frames of every playing source into the mix buffer and
    /// moves their clocks on by as much. Returns the buffer (interleaved; valid up to frames × 2).
    /// </summary>
    internal static float[] Mix(int frames, int outputRate)
    {
        if (_mix.Length < frames * 2) _mix = new float[frames * 2];
        Array.Clear(_mix, 0, frames * 2);
        if (AudioListener.pause)
        {
            foreach (var (voice, _) in _releases) _releasePool.Push(voice);
            _releases.Clear();
            return _mix;
        }
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            if (!Component.IsLive(s)) { Drop(i); continue; }
            if (s.isPaused) continue;
            float gain = s.OutputGain;
            if (s.MainActive && !AudioVoiceMixer.Render(s.MainVoice, _mix, frames, outputRate, s.pitch, gain))
                s.EndVoice(s.MainVoice);
            for (int v = s.OneShots.Count - 1; v >= 0; v--)
            {
                var voice = s.OneShots[v];
                if (!AudioVoiceMixer.Render(voice, _mix, frames, outputRate, s.pitch, gain * voice.scale))
                    s.EndVoice(voice);
            }
        }
        // Cut-off voices: one block fading from where they were to silence, then gone.
        for (int i = _releases.Count - 1; i >= 0; i--)
        {
            var (voice, pitch) = _releases[i];
            AudioVoiceMixer.Render(voice, _mix, Math.Min(frames, FadeFrames), outputRate, pitch, 0f);
            _releasePool.Push(voice);
        }
        _releases.Clear();
        for (int i = 0; i < frames * 2; i++) _mix[i] = SoftClip(_mix[i]);
        return _mix;
    }

    private static float SoftClip(float x)
    {
        // Transparent below 0.8, bends gently above so many overlapping one-shots never wrap around.
        float a = MathF.Abs(x);
        if (a <= 0.8f) return x;
        float over = a - 0.8f;
        float y = 0.8f + 0.2f * over / (0.2f + over);
        return x < 0 ? -y : y;
    }

    private static void Prune()
    {
        for (int i = _sources.Count - 1; i >= 0; i--)
            if (!_sources[i].Active || !Component.IsLive(_sources[i])) Drop(i);
    }

    private static void Drop(int i)
    {
        _sources[i].Forget();
        _sources.RemoveAt(i);
    }

    private static void OnWorldReset()
    {
        foreach (var s in _sources) s.Forget();
        _sources.Clear();
        AudioListener.Reset();
    }

    private sealed class Upkeep : IAudioUpkeep
    {
        public void Update() => AudioSystem.Update();
    }
}
