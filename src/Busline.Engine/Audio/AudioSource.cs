namespace Busline.Engine.Audio;

/// <summary>
/// Plays clips: one main clip (looping or once) plus any number of overlapping one-shots.
/// <para>
/// Playback keeps its own clock, so <see cref="isPlaying"/> and <see cref="time"/> follow the clip's length
/// the same way with or without a sound device. Without a device the clock moves by the frame's unscaled
/// time (the game's time scale does not slow sound down); with a device it moves by the sound actually
/// handed to the device. <see cref="AudioListener.pause"/> and <see cref="Pause"/> stop the clock.
/// </para>
/// Disabling the source's object stops it; enabling it again replays the clip when <see cref="playOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots sounding at once on one source; a further one ends the oldest.</summary>
    public const int MaxOneShots = 32;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private readonly AudioVoice _main = new();
    private bool _mainActive;
    internal readonly List<AudioVoice> OneShots = new();
    private readonly Stack<AudioVoice> _spare = new();
    private bool _registered;

    public AudioSource() => AudioSystem.EnsureRegistered();

    /// <summary>The main clip. Changing it stops the main clip (one-shots go on).</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            CutMain();
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _main.loop = value;
        }
    }

    /// <summary>Gain 0..1 of everything this source plays, one-shots included.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed 0..3 (1 = as recorded); it raises or lowers the tone with the speed.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>Silences the source; its clock goes on.</summary>
    public bool mute { get; set; }

    /// <summary>Plays <see cref="clip"/> when the source first becomes active (and each time it is enabled again).</summary>
    public bool playOnAwake { get; set; }

    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>True while paused by <see cref="Pause"/>.</summary>
    public bool isPaused { get; private set; }

    /// <summary>True while the main clip or any one-shot is still sounding (paused counts as not playing).</summary>
    public bool isPlaying => !isPaused && (_mainActive || OneShots.Count > 0);

    /// <summary>Position of the main clip in seconds.</summary>
    public float time
    {
        get => _mainActive && _clip != null ? (float)(_main.position / _clip.sampleRate) : 0f;
        set
        {
            if (_clip == null) return;
            double frames = Math.Clamp((double)value * _clip.sampleRate, 0, Math.Max(_clip.frames - 1, 0));
            _main.position = frames;
        }
    }

    /// <summary>Starts the main clip from the beginning, replacing what it played.</summary>
    public void Play()
    {
        isPaused = false;
        if (_clip == null || !isActiveAndEnabled)
        {
            _mainActive = false;
            return;
        }
        CutMain();
        _main.Start(_clip, _loop, 1f);
        _mainActive = true;
        Register();
    }

    /// <summary>Fires <paramref name="oneShot"/> on top of whatever the source plays; it plays once and overlaps freely.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !isActiveAndEnabled) return;
        if (OneShots.Count >= MaxOneShots)
        {
            // Too many at once: the oldest gives way (it is the one nearest its end or least noticed).
            var oldest = OneShots[0];
            AudioSystem.Release(oldest, _pitch);
            OneShots.RemoveAt(0);
            _spare.Push(oldest);
        }
        var voice = _spare.Count > 0 ? _spare.Pop() : new AudioVoice();
        voice.Start(oneShot, false, float.IsNaN(volumeScale) ? 0f : Math.Max(volumeScale, 0f));
        OneShots.Add(voice);
        isPaused = false;
        Register();
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        CutMain();
        isPaused = false;
        for (int i = OneShots.Count - 1; i >= 0; i--)
        {
            AudioSystem.Release(OneShots[i], _pitch);
            _spare.Push(OneShots[i]);
        }
        OneShots.Clear();
    }

    /// <summary>Ends the main clip; what was sounding fades out over a few milliseconds instead of clicking.</summary>
    private void CutMain()
    {
        if (_mainActive && !isPaused) AudioSystem.Release(_main, _pitch);
        _mainActive = false;
    }

    public void Pause()
    {
        if (_mainActive || OneShots.Count > 0) isPaused = true;
    }

    public void UnPause() => isPaused = false;

    protected internal override void OnEnable()
    {
        if (playOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        if (_registered) AudioSystem.Unregister(this);
        _registered = false;
    }

    private void Register()
    {
        if (_registered) return;
        _registered = true;
        AudioSystem.Register(this);
    }

    internal void Forget() => _registered = false;

    internal bool Active => _mainActive || OneShots.Count > 0;
    internal bool MainActive => _mainActive;
    internal AudioVoice MainVoice => _main;

    /// <summary>Linear gain the listener hears this source at, before one-shot scales.</summary>
    internal float OutputGain
    {
        get
        {
            if (mute) return 0f;
            float g = _volume * AudioListener.volume;
            if (outputAudioMixerGroup != null) g *= outputAudioMixerGroup.gain;
            return g;
        }
    }

    /// <summary>Moves every voice on by <paramref name="seconds"/> of playback; ended voices are dropped.</summary>
    internal void Advance(double seconds)
    {
        if (isPaused) return;
        double rate = seconds * _pitch;
        if (_mainActive && !_main.Advance(rate * _main.clip.sampleRate)) _mainActive = false;
        for (int i = OneShots.Count - 1; i >= 0; i--)
        {
            var v = OneShots[i];
            if (v.Advance(rate * v.clip.sampleRate)) continue;
            OneShots.RemoveAt(i);
            _spare.Push(v);
        }
    }

    internal void EndVoice(AudioVoice voice)
    {
        if (ReferenceEquals(voice, _main))
        {
            _mainActive = false;
            return;
        }
        int i = OneShots.IndexOf(voice);
        if (i < 0) return;
        OneShots.RemoveAt(i);
        _spare.Push(voice);
    }
}
