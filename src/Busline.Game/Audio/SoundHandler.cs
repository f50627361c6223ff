using System.Collections;
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Logging;
using Busline.Game.Art.Sounds;

namespace Busline.Game.Audio;

/// <summary>
/// The game's one sound service. It owns a music source (one background clip at a time) and an effects
/// source (overlapping one-shots), survives scene loads, and is reached through <see cref="instance"/>.
/// The first one created claims the service; a later duplicate destroys its own object.
/// </summary>
public sealed class SoundHandler : Component
{
    /// <summary>Music level while a horn sounds.</summary>
    public const float HornDuckVolume = 0.3f;

    private static SoundHandler? _instance;

    /// <summary>The live service, or null when none exists (or it was destroyed).</summary>
    public static SoundHandler? instance => IsLive(_instance) ? _instance : null;

    public AudioSource bgSource = null!;
    public AudioSource sfxSoruce = null!;
    public AudioClip[] bgClips = Array.Empty<AudioClip>();
    public AudioClip[] sfxClips = Array.Empty<AudioClip>();
    public AudioClip[] carClips = Array.Empty<AudioClip>();
    public AudioClip[] carDoor = Array.Empty<AudioClip>();
    public AudioClip[] hornClips = Array.Empty<AudioClip>();
    public AudioClip? coinSpent;
    public AudioClip? dailyReward;
    public AudioClip? coinSound;
    public AudioClip? checkPoint;
    public AudioClip? garageSFX;
    public AudioClip? victoryClip;
    public AudioClip? freeModeCoin;
    public AudioClip? videoClip;

    private bool _bankPending;

    /// <summary>
    /// Returns the live service, creating it when there is none: an object "SoundHandler" with its two
    /// sources routed to the game's mixers and every clip taken from the sound bank. The bank is built on
    /// worker threads meanwhile; the clips are taken over once it is done, or at the first sound asked for.
    /// </summary>
    public static SoundHandler Ensure()
    {
        var live = instance;
        if (live != null) return live;
        var go = new GameObject("SoundHandler");
        var handler = go.AddComponent<SoundHandler>();
        handler.Wire(new GameObject("Music", go.transform).AddComponent<AudioSource>(),
            new GameObject("Effects", go.transform).AddComponent<AudioSource>());
        SoundBank.Shared.WarmUp();
        handler._bankPending = true;
        return handler;
    }

    protected override void OnUpdate()
    {
        if (_bankPending && SoundBank.Shared.WarmUp().IsCompleted) FillFromBank();
    }

    protected override void OnCreate()
    {
        var live = instance;
        if (live != null && live != this)
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Takes the two sources and routes them to the music and effects mixers.</summary>
    public void Wire(AudioSource music, AudioSource effects)
    {
        bgSource = music;
        sfxSoruce = effects;
        bgSource.outputAudioMixerGroup = GameMixers.MusicGroup;
        sfxSoruce.outputAudioMixerGroup = GameMixers.SfxGroup;
        bgSource.playOnAwake = false;
        sfxSoruce.playOnAwake = false;
    }

    /// <summary>Fills every clip field from the procedural sound bank.</summary>
    public void FillFromBank()
    {
        _bankPending = false;
        var bank = SoundBank.Shared;
        bank.WarmUp();     // builds the clips side by side; each Get below waits only for its own clip
        bgClips = bank.MusicClips();
        sfxClips = bank.EffectClips();
        carClips = bank.CarClips();
        carDoor = bank.DoorClips();
        hornClips = bank.HornClips();
        coinSpent = bank.Get(SoundBank.CoinSpent);
        dailyReward = bank.Get(SoundBank.DailyReward);
        coinSound = bank.Get(SoundBank.Coin);
        checkPoint = bank.Get(SoundBank.CheckPoint);
        garageSFX = bank.Get(SoundBank.Garage);
        victoryClip = bank.Get(SoundBank.Victory);
        freeModeCoin = bank.Get(SoundBank.FreeModeCoin);
        videoClip = bank.Get(SoundBank.Video);
    }

    // ---- effects ---------------------------------------------------------------------------------

    /// <summary>One-shot of effect <paramref name="id"/> (0 buy, 1 back, 2 confirm, 3 open, 4 menu).</summary>
    public void PlaySFX(int id)
    {
        Ready();
        var clip = Pick(sfxClips, id, "effect");
        if (clip != null) sfxSoruce.PlayOneShot(clip);
    }

    public void PlayCheckPointSound()
    {
        Ready();
        OneShot(checkPoint);
    }

    public void PlayCoinSFX()
    {
        Ready();
        OneShot(coinSound);
    }

    public void CoinsSpent()
    {
        Ready();
        OneShot(coinSpent);
    }

    public void GarageSFX()
    {
        Ready();
        OneShot(garageSFX);
    }

    public void DailyReeward()
    {
        Ready();
        OneShot(dailyReward);
    }

    public void PlayFreemodeCoins()
    {
        Ready();
        OneShot(freeModeCoin);
    }

    public void PlayVideoClip()
    {
        Ready();
        OneShot(videoClip);
    }

    /// <summary>A door hiss (0 = the first clip, any other id = the second), dropped while an effect plays.</summary>
    public void CarDoor(int id)
    {
        Ready();
        if (sfxSoruce.isPlaying) return;
        if (carDoor.Length < 2)
        {
            Log.Error($"SoundHandler: CarDoor needs two door clips, has {carDoor.Length}");
            return;
        }
        sfxSoruce.PlayOneShot(carDoor[id == 0 ? 0 : 1]);
    }

    // ---- music -----------------------------------------------------------------------------------

    /// <summary>Plays music <paramref name="id"/> from its start, replacing whatever the music source played.</summary>
    public void PlayBGSource(int id, bool loop)
    {
        Ready();
        var clip = Pick(bgClips, id, "music");
        if (clip == null) return;
        bgSource.loop = loop;
        bgSource.clip = clip;
        bgSource.Play();
    }

    /// <summary>Cuts off every effect and plays the victory jingle once on the music source.</summary>
    public void PlayVictorySound()
    {
        Ready();
        sfxSoruce.Stop();
        bgSource.loop = false;
        bgSource.clip = victoryClip;
        bgSource.Play();
    }

    /// <summary>Loops one of the car background clips, chosen at random.</summary>
    public void CarClips()
    {
        Ready();
        if (carClips.Length == 0)
        {
            Log.Error("SoundHandler: CarClips has no clips");
            return;
        }
        bgSource.loop = true;
        bgSource.clip = carClips[GameRandom.Range(0, carClips.Length)];
        bgSource.Play();
    }

    // ---- horn ------------------------------------------------------------------------------------

    public void HornClip()
    {
        Ready();
        StartRoutine(Horn());
    }

    /// <summary>
    /// Sounds a horn unless an effect is already playing, ducking the music while it lasts. The wait is in
    /// game time, so a pause keeps the music ducked until play resumes and the horn's length has passed.
    /// </summary>
    private IEnumerator Horn()
    {
        if (sfxSoruce.isPlaying || hornClips.Length == 0) yield break;
        var clip = hornClips[GameRandom.Range(0, hornClips.Length)];
        sfxSoruce.PlayOneShot(clip);
        bgSource.volume = HornDuckVolume;
        yield return new WaitForSeconds(clip.length);
        bgSource.volume = 1f;
    }

    private void OneShot(AudioClip? clip)
    {
        if (clip != null) sfxSoruce.PlayOneShot(clip);
    }

    /// <summary>A sound asked for before the bank was taken over waits for it here (the menu's first music, say).</summary>
    private void Ready()
    {
        if (_bankPending) FillFromBank();
    }

    private static AudioClip? Pick(AudioClip[] clips, int id, string kind)
    {
        if ((uint)id < (uint)clips.Length) return clips[id];
        Log.Error($"SoundHandler: no {kind} clip with id {id} (have {clips.Length})");
        return null;
    }
}
