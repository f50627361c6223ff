using System.Runtime.CompilerServices;
using Busline.Engine.Audio;

namespace Busline.Game.Art.Sounds;

/// <summary>The bus: horns, pneumatic doors, the engine loop the bus re-pitches with its speed, and road loops.</summary>
internal static class VehicleSounds
{
    /// <summary>Bright two-tone horn (G4 + B4), short.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip HornHigh() => Horn(SoundBank.Horn1, 392f, 494f, 0.5f);

    /// <summary>Deeper two-tone horn (E4 + G#4), a little longer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip HornLow() => Horn(SoundBank.Horn2, 330f, 415f, 0.7f);

    /// <summary>Door opening: an air valve's hiss, the leaves sliding, a soft stop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip DoorOpen()
    {
        var score = new Score(0.95f, loop: false);
        Hiss(score, 0f, 0.35f, 0.55f, 3600f, 21);
        Slide(score, 0.12f, 0.5f, 0.35f, 31);
        EffectSounds.Metal(score, 0.62f, 0.25f);
        return AudioClip.Create(SoundBank.DoorOpen, score.ToMono(0.6f), Synth.Rate, 1);
    }

    /// <summary>Door closing: a hiss, the leaves sliding shut and a firmer thud.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip DoorClose()
    {
        var score = new Score(0.95f, loop: false);
        Hiss(score, 0f, 0.25f, 0.5f, 3000f, 22);
        Slide(score, 0.08f, 0.42f, 0.35f, 32);
        EffectSounds.Metal(score, 0.5f, 0.45f);
        Hiss(score, 0.52f, 0.12f, 0.2f, 2400f, 23);
        return AudioClip.Create(SoundBank.DoorClose, score.ToMono(0.6f), Synth.Rate, 1);
    }

    /// <summary>
    /// The engine: a one-second diesel loop at a 32 Hz firing note (every partial fits the loop a whole number of
    /// times, so it repeats without a seam). The bus raises its pitch with speed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Engine() => EngineLoop(SoundBank.EngineLoop, 1f, 32, 0.6f, 91);

    /// <summary>A calmer idle rumble, two seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip CarIdle() => EngineLoop(SoundBank.CarIdle, 2f, 26, 0.5f, 92);

    /// <summary>Rolling along: tyre roar, a low road rumble and a distant engine drone, four seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip CarCruise()
    {
        const float seconds = 4f;
        int frames = Synth.Frames(seconds);
        var rumble = LoopedNoise(frames, 180f, 0.7f, 61, lowPass: true);
        var roar = LoopedNoise(frames, 650f, 0.8f, 62, lowPass: false);
        var s = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / Synth.Rate;
            // Swells at 0.25 and 0.5 Hz: whole cycles in four seconds.
            float swell = 0.8f + 0.12f * MathF.Sin(Synth.TwoPi * 0.25f * t) + 0.08f * MathF.Sin(Synth.TwoPi * 0.5f * t + 1f);
            float drone = 0f;
            for (int h = 1; h <= 8; h++) drone += Synth.Sin(40f * h * t + h * 0.16f) / h;
            s[i] = (rumble[i] * 0.9f + roar[i] * 0.35f * swell + drone * 0.12f) * swell;
        }
        Synth.Normalize(s, 0.45f);
        return AudioClip.Create(SoundBank.CarCruise, s, Synth.Rate, 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Horn(string name, float f1, float f2, float length)
    {
        var score = new Score(length + 0.15f, loop: false);
        int n = score.Frames;
        float p1 = 0f, p2 = 0f;
        var svf = new Svf();
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            float sag = 1f - 0.025f * MathF.Exp(-t / 0.03f);
            float d1 = f1 * sag / Synth.Rate, d2 = f2 * sag / Synth.Rate;
            float x = Synth.Square(p1, d1) + 0.8f * Synth.Square(p2, d2);
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            svf.Process(x, 1900f, 1.6f);
            float env = Synth.Gate(t, 0.018f, length, 0.08f);
            score.Add(i, (svf.Low + 0.35f * svf.Band) * env);
        }
        return AudioClip.Create(name, score.ToMono(0.45f), Synth.Rate, 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Hiss(Score score, float start, float decay, float amp, float centre, uint seed)
    {
        int s0 = score.FrameOf(start);
        int n = Synth.Frames(decay * 4f);
        var noise = new Noise(seed);
        var svf = new Svf();
        float lp = 0f, k = Synth.LowPassCoef(5500f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            svf.Process(noise.Next(), centre * (1f - 0.25f * t), 1.4f);
            lp += k * (svf.Band - lp);
            score.Add(s0 + i, lp * Synth.Perc(t, 0.012f, decay) * amp);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Slide(Score score, float start, float length, float amp, uint seed)
    {
        int s0 = score.FrameOf(start);
        int n = Synth.Frames(length);
        var noise = new Noise(seed);
        var svf = new Svf();
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            svf.Process(noise.Next(), 420f + 260f * t / length, 2f);
            float env = MathF.Sin(MathF.PI * t / length);
            score.Add(s0 + i, svf.Band * env * amp);
        }
    }

    /// <summary>A diesel rumble: harmonics of the firing note with the odd ones lifted, plus combustion noise pulsing with it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip EngineLoop(string name, float seconds, int firingHz, float peak, uint seed)
    {
        int frames = Synth.Frames(seconds);
        var noise = LoopedNoise(frames, 900f, 0.9f, seed, lowPass: true);
        var s = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / Synth.Rate;
            float y = 0f;
            for (int h = 1; h <= 18; h++)
            {
                float amp = (h % 2 == 1 ? 1f : 0.55f) / MathF.Pow(h, 0.9f);
                y += amp * Synth.Sin(firingHz * h * t + h * 0.11f);
            }
            // Each firing stroke is a short burst of noise: the rattle of a diesel.
            float c = 0.5f + 0.5f * Synth.Sin(firingHz * t);
            float stroke = c * c * c;
            stroke *= stroke;
            s[i] = y * 0.5f + noise[i] * (0.25f + 1.2f * stroke);
        }
        Synth.Normalize(s, peak);
        return AudioClip.Create(name, s, Synth.Rate, 1);
    }

    /// <summary>
    /// Filtered noise that loops without a seam: the filter runs over the buffer twice so its state at the
    /// start equals its state at the end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] LoopedNoise(int frames, float cutoff, float q, uint seed, bool lowPass)
    {
        var raw = new float[frames];
        var noise = new Noise(seed);
        for (int i = 0; i < frames; i++) raw[i] = noise.Next();
        var svf = new Svf();
        for (int i = 0; i < frames; i++) svf.Process(raw[i], cutoff, q);
        var outBuf = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            svf.Process(raw[i], cutoff, q);
            outBuf[i] = lowPass ? svf.Low : svf.Band;
        }
        Synth.Normalize(outBuf, 1f);
        return outBuf;
    }
}
