/*
 * Builds each sound as one decaying sine tone, with pitch and length as the only differences
 * between clips. Tone.Make does the synthesis, and the other classes are tables of parameterless
 * factories that SoundBank registers and runs when a clip is first needed.
 */
using Busline.Engine.Audio;

namespace Busline.Game.Art.Sounds;

internal static class Tone
{
    public static AudioClip Make(string name, float freq, float seconds)
    {
        // A length that rounds to zero frames skips the loop and passes on an empty buffer.
        var s = new float[Synth.Frames(seconds)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Synth.Rate;
            // The decay setting is a third of the length, so tones scale as a whole: about 33 ms
            // for a 0.1 s click, 2.7 s for an 8 s tone. The factor 0.3 sets the level directly, as
            // no normalising follows.
            s[i] = 0.3f * MathF.Sin(Synth.TwoPi * freq * t) * Synth.Perc(t, 0.01f, seconds / 3f);
        }
        return AudioClip.Create(name, s, Synth.Rate, 1);
    }
}

/// <summary>
/// The name passed to Make should be the key SoundBank registers the factory under, so that a clip
/// carries the name it is looked up by.
/// </summary>
internal static class EffectSounds
{
    public static AudioClip Click() => Tone.Make(SoundBank.Click, 800, 0.1f);
    public static AudioClip Back() => Tone.Make(SoundBank.Back, 500, 0.2f);
    public static AudioClip Confirm() => Tone.Make(SoundBank.Confirm, 700, 0.25f);
    public static AudioClip Select() => Tone.Make(SoundBank.Select, 900, 0.1f);
    public static AudioClip Whoosh() => Tone.Make(SoundBank.Whoosh, 300, 0.4f);
    public static AudioClip Coin() => Tone.Make(SoundBank.Coin, 1300, 0.4f);
    public static AudioClip CoinSpent() => Tone.Make(SoundBank.CoinSpent, 1000, 0.5f);
    public static AudioClip DailyReward() => Tone.Make(SoundBank.DailyReward, 1200, 1f);
    public static AudioClip CheckPoint() => Tone.Make(SoundBank.CheckPoint, 660, 0.8f);
    public static AudioClip Garage() => Tone.Make(SoundBank.Garage, 200, 0.8f);
    public static AudioClip FreeModeCoin() => Tone.Make(SoundBank.FreeModeCoin, 1500, 0.3f);
    public static AudioClip Video() => Tone.Make(SoundBank.Video, 600, 0.8f);
}

internal static class MusicSounds
{
    public static AudioClip Menu() => Tone.Make(SoundBank.MenuMusic, 262, 8f);
    public static AudioClip Level() => Tone.Make(SoundBank.LevelMusic, 220, 8f);
    public static AudioClip Complete() => Tone.Make(SoundBank.LevelComplete, 523, 3f);
    public static AudioClip Failed() => Tone.Make(SoundBank.LevelFailed, 196, 3f);
    /// <summary>
    /// Same pitch as Complete; only the extra half second, and the slower decay it brings, sets
    /// them apart.
    /// </summary>
    public static AudioClip Victory() => Tone.Make(SoundBank.Victory, 523, 3.5f);
}

/// <summary>
/// The higher horn is Horn1 and the lower Horn2, which fixes their order in SoundBank.HornClips.
/// </summary>
internal static class VehicleSounds
{
    public static AudioClip HornHigh() => Tone.Make(SoundBank.Horn1, 392, 0.6f);
    public static AudioClip HornLow() => Tone.Make(SoundBank.Horn2, 311, 0.8f);
    public static AudioClip DoorOpen() => Tone.Make(SoundBank.DoorOpen, 100, 0.8f);
    public static AudioClip DoorClose() => Tone.Make(SoundBank.DoorClose, 90, 0.8f);
    public static AudioClip CarIdle() => Tone.Make(SoundBank.CarIdle, 60, 2f);
    public static AudioClip CarCruise() => Tone.Make(SoundBank.CarCruise, 80, 3f);
    public static AudioClip Engine() => Tone.Make(SoundBank.EngineLoop, 30, 1f);
}
