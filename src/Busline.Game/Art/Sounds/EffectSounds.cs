/*
 * Synthesises the game's short one-shot effects in code. Each public method opens a Score of a
 * fixed length in seconds, layers notes, knocks or filtered noise into it at chosen start times,
 * and passes it to Mono, which turns it into a clip named from SoundBank. The private helpers and
 * Metal add their samples to the score they are given, so layers may overlap and their order does
 * not matter. Nothing is kept between calls: each one renders its clip again.
 */
using System.Runtime.CompilerServices;
using Busline.Engine.Audio;

namespace Busline.Game.Art.Sounds;

/// <summary>Button sounds, coins and rewards: short, soft-edged, tuned to sit together with the music (C major).</summary>
internal static class EffectSounds
{
    /// <summary>Effect 0: a firm, rounded button tap with a little wooden knock.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Click()
    {
        var score = new Score(0.16f, loop: false);
        // The tap and the lower knock start together and are heard as one sound, the tap giving
        // the edge and the knock the body.
        Tap(score, 0f, 1400f, 0.7f, 0.018f);
        Knock(score, 0f, 330f, 0.45f, 0.03f);
        return Mono(SoundBank.Click, score, 0.55f);
    }

    /// <summary>Effect 1: back / close, a soft falling two-note marimba.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Back()
    {
        var score = new Score(0.42f, loop: false);
        // Note 76 then 71 is E5 down to B4, a fourth; the second enters after 75 ms while the
        // first still rings.
        Marimba(score, 0f, 76, 0.5f);
        Marimba(score, 0.075f, 71, 0.5f);
        return Mono(SoundBank.Back, score, 0.5f);
    }

    /// <summary>Effect 2: confirm / go, a bright rising chime with a coin-like ring.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Confirm()
    {
        var score = new Score(0.6f, loop: false);
        // G5 then C6, resolving up to the key note, with the later bell louder and longer; the
        // quiet marimba C5 below adds a soft attack.
        Instruments.Bell(score, 0f, 79, 0.35f, 0.12f);
        Instruments.Bell(score, 0.07f, 84, 0.45f, 0.22f);
        Marimba(score, 0f, 72, 0.25f);
        return Mono(SoundBank.Confirm, score, 0.55f);
    }

    /// <summary>Effect 3: open / select, a soft bubbly pop that rises.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Select()
    {
        var score = new Score(0.18f, loop: false);
        int n = Synth.Frames(0.12f);
        // Phase in cycles, advanced by f / Rate per sample. Computing it as f * t instead would
        // distort the sweep, because f changes as it plays.
        float p = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            // Glides one octave, from 520 to 1040 Hz, in the first 60 ms and then holds; the Min
            // keeps the progress from passing 1.
            float f = 520f + 520f * Synth.Smooth(MathF.Min(1f, t / 0.06f));
            p += f / Synth.Rate;
            score.Add(i, MathF.Sin(Synth.TwoPi * p) * Synth.Perc(t, 0.004f, 0.035f) * 0.8f);
        }
        Instruments.Bell(score, 0.02f, 96, 0.06f, 0.05f);
        return Mono(SoundBank.Select, score, 0.5f);
    }

    /// <summary>Effect 4: a whoosh, noise through a band-pass sweeping up and back down.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Whoosh()
    {
        var score = new Score(0.55f, loop: false);
        var noise = new Noise(404);
        var svf = new Svf();
        int n = score.Frames;
        for (int i = 0; i < n; i++)
        {
            float x = (float)i / n;
            // Sweeps from 350 Hz to 2950 Hz and back. The 0.8 power brings the peak forward to x
            // of about 0.42, a little before the loudness peak at 0.5.
            float cutoff = 350f + 2600f * MathF.Sin(MathF.PI * MathF.Pow(x, 0.8f));
            // Called once for every sample, since the filter carries its state from one to the
            // next; the band-pass output is read afterwards.
            svf.Process(noise.Next(), cutoff, 2.2f);
            // The squared sine is zero at both ends, so the noise fades in and out without a
            // click.
            float env = MathF.Pow(MathF.Sin(MathF.PI * x), 2f);
            score.Add(i, svf.Band * env, Score.PanOf(-0.8f + 1.6f * x));
        }
        return Mono(SoundBank.Whoosh, score, 0.45f);
    }

    /// <summary>A coin: two quick bright bell notes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Coin()
    {
        var score = new Score(0.55f, loop: false);
        // Rises a fourth, B5 to E6, with the second note louder and longer so that it carries the
        // ring.
        Instruments.Bell(score, 0f, 83, 0.35f, 0.06f);
        Instruments.Bell(score, 0.07f, 88, 0.5f, 0.2f);
        return Mono(SoundBank.Coin, score, 0.55f);
    }

    /// <summary>Coins spent: a till's rattle of falling coins and a closing "ching".</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip CoinSpent()
    {
        var score = new Score(0.9f, loop: false);
        int[] notes = { 93, 90, 88, 86, 84, 81 };
        // Six falling notes 45 ms apart, the last at 0.225 s, fading from 0.2 to 0.1 and
        // alternating between 0.3 and -0.3. They are all struck before the closing pair at 0.32 s.
        for (int i = 0; i < notes.Length; i++) Instruments.Bell(score, i * 0.045f, notes[i], 0.2f - i * 0.02f, 0.05f, i % 2 == 0 ? 0.3f : -0.3f);
        Instruments.Bell(score, 0.32f, 84, 0.35f, 0.3f);
        Instruments.Bell(score, 0.32f, 91, 0.25f, 0.3f);
        Knock(score, 0.3f, 180f, 0.25f, 0.05f);
        return Mono(SoundBank.CoinSpent, score, 0.55f);
    }

    /// <summary>Daily reward (also a bus unlocked): a sparkling rising arpeggio over a warm chord.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip DailyReward()
    {
        var score = new Score(1.6f, loop: false);
        int[] up = { 72, 76, 79, 84, 88, 91, 96 };
        // Climbs two octaves of C major from C5 to C7, 60 ms per note, while the last argument
        // moves from -0.6 to 0.6.
        for (int i = 0; i < up.Length; i++) Instruments.Bell(score, i * 0.06f, up[i], 0.22f, 0.3f, -0.6f + i * 0.2f);
        // The C major chord enters at 0.42 s, one step after the final bell at 0.36 s, and so
        // completes the run.
        foreach (int n in new[] { 60, 64, 67, 72 }) Instruments.Keys(score, 0.42f, 0.7f, n, 0.14f, 0f, 0.8f);
        return Mono(SoundBank.DailyReward, score, 0.55f);
    }

    /// <summary>Checkpoint: a clear major-triad chime, struck from the bottom up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip CheckPoint()
    {
        var score = new Score(1.1f, loop: false);
        int[] triad = { 72, 76, 79 };
        // The 35 ms stagger is short enough for the three notes to blend into one chord.
        for (int i = 0; i < triad.Length; i++) Instruments.Bell(score, i * 0.035f, triad[i], 0.3f, 0.35f);
        return Mono(SoundBank.CheckPoint, score, 0.55f);
    }

    /// <summary>Garage: a roller door rattling up, then a metal clunk as it stops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Garage()
    {
        var score = new Score(1.1f, loop: false);
        var noise = new Noise(77);
        var svf = new Svf();
        int roll = Synth.Frames(0.8f);
        for (int i = 0; i < roll; i++)
        {
            float t = (float)i / Synth.Rate;
            float rate = 16f + 6f * t;
            // Because rate itself grows with t, the phase is 16t + 6t² and the real speed is 16 +
            // 12t: from 16 rattles a second to about 25.6 at 0.8 s.
            float rattle = 0.5f + 0.5f * MathF.Sin(Synth.TwoPi * rate * t);
            svf.Process(noise.Next(), 700f + 300f * t, 1.5f);
            float env = Synth.Gate(t, 0.08f, 0.7f, 0.1f);
            // Rattle lies between 0 and 1, and squaring it narrows the pulses so that they sound
            // like separate slats.
            score.Add(i, svf.Band * rattle * rattle * env * 1.6f);
        }
        // Starts 20 ms before the roll ends, which leaves no gap between the rattle and the stop.
        Metal(score, 0.78f, 0.6f);
        return Mono(SoundBank.Garage, score, 0.55f);
    }

    /// <summary>Free-drive coin: a higher, quicker coin.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip FreeModeCoin()
    {
        var score = new Score(0.45f, loop: false);
        // The same rising fourth as Coin, but from E6 to A6 and with 55 ms between the notes
        // instead of 70.
        Instruments.Bell(score, 0f, 88, 0.3f, 0.05f);
        Instruments.Bell(score, 0.055f, 93, 0.45f, 0.16f);
        return Mono(SoundBank.FreeModeCoin, score, 0.55f);
    }

    /// <summary>Video volume: a soft rising shimmer that ends on a chime.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Video()
    {
        var score = new Score(1.0f, loop: false);
        int n = Synth.Frames(0.55f);
        float p = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            // Rises 1.6 octaves, from 440 Hz to about 1334 Hz at 0.55 s, with a 1% vibrato nine
            // times a second.
            float f = 440f * MathF.Pow(2f, 1.6f * t / 0.55f) * (1f + 0.01f * MathF.Sin(Synth.TwoPi * 9f * t));
            p += f / Synth.Rate;
            float env = Synth.Smooth(MathF.Min(1f, t / 0.5f)) * 0.35f;
            score.Add(i, (MathF.Sin(Synth.TwoPi * p) + 0.3f * MathF.Sin(Synth.TwoPi * p * 2f)) * env);
        }
        // The two bells, C6 and G6, enter as the shimmer reaches full level at 0.5 s, so the rise
        // leads into the chime.
        Instruments.Bell(score, 0.5f, 84, 0.35f, 0.25f);
        Instruments.Bell(score, 0.5f, 91, 0.2f, 0.25f);
        return Mono(SoundBank.Video, score, 0.5f);
    }

    /// <summary>
    /// Last step of each effect. The clip is declared with Synth.Rate because all the loops count
    /// frames at that rate; another value would shift pitch and length. Peak is handed to ToMono as
    /// the output level.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Mono(string name, Score score, float peak) =>
        AudioClip.Create(name, score.ToMono(peak), Synth.Rate, 1);

    /// <summary>A short pitched tap: a sine dropping quickly from <paramref name="freq"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Tap(Score score, float start, float freq, float amp, float decay)
    {
        int s0 = score.FrameOf(start);
        // Rendering stops after six decay times, so a decay of 0.018 gives 0.108 s of samples.
        int n = Synth.Frames(decay * 6f);
        float p = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            // The pitch starts at freq and settles at 60% of it with a 10 ms time constant: 1400
            // Hz falls towards 840 Hz.
            p += freq * (0.6f + 0.4f * MathF.Exp(-t / 0.01f)) / Synth.Rate;
            score.Add(s0 + i, MathF.Sin(Synth.TwoPi * p) * Synth.Perc(t, 0.001f, decay) * amp);
        }
    }

    /// <summary>A wooden knock: a low damped sine with a tick of noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Knock(Score score, float start, float freq, float amp, float decay)
    {
        int s0 = score.FrameOf(start);
        int n = Synth.Frames(decay * 6f);
        float p = 0f;
        var noise = new Noise(5);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            p += freq / Synth.Rate;
            // The noise has a 3 ms decay against the much longer one of the sine, so it is heard
            // only as the contact at the start.
            float y = MathF.Sin(Synth.TwoPi * p) * Synth.Perc(t, 0.001f, decay) + noise.Next() * 0.3f * Synth.Perc(t, 0.0005f, 0.003f);
            score.Add(s0 + i, y * amp);
        }
    }

    /// <summary>Marimba-like bar: sine with its fourth harmonic, fast decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Marimba(Score score, float start, int note, float amp)
    {
        float f = Synth.Midi(note);
        int s0 = score.FrameOf(start);
        int n = Synth.Frames(0.35f);
        float p = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            p += f / Synth.Rate;
            // The overtone is two octaves up at a quarter of the level and decays in 20 ms against
            // 90, so the bar starts bright and ends as a plain sine.
            float y = MathF.Sin(Synth.TwoPi * p) * Synth.Perc(t, 0.002f, 0.09f)
                + 0.25f * MathF.Sin(Synth.TwoPi * p * 4f) * Synth.Perc(t, 0.001f, 0.02f);
            score.Add(s0 + i, y * amp);
        }
    }

    /// <summary>A metal clunk: a few inharmonic partials over a thud.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Metal(Score score, float start, float amp)
    {
        int s0 = score.FrameOf(start);
        int n = Synth.Frames(0.35f);
        // Not whole multiples of the lowest (467 / 210 is about 2.2), which is what makes it sound
        // like metal and not like a note. Each needs its own running phase.
        float[] partials = { 210f, 467f, 733f, 1190f };
        float[] phases = new float[partials.Length];
        float pk = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            float y = 0f;
            for (int k = 0; k < partials.Length; k++)
            {
                phases[k] += partials[k] / Synth.Rate;
                // Higher partials are quieter and die sooner: levels 1, 1/2, 1/3 and 1/4 with
                // decays of 60, 40, 30 and 24 ms.
                y += MathF.Sin(Synth.TwoPi * phases[k]) * Synth.Perc(t, 0.001f, 0.06f / (1 + k * 0.5f)) / (1 + k);
            }
            // The thud drops from 120 Hz towards 60 Hz within a few hundredths of a second, giving
            // weight under the partials.
            pk += (60f + 60f * MathF.Exp(-t / 0.02f)) / Synth.Rate;
            y += MathF.Sin(Synth.TwoPi * pk) * Synth.Perc(t, 0.001f, 0.06f) * 1.2f;
            score.Add(s0 + i, y * amp);
        }
    }
}
